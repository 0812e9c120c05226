#!/usr/bin/env bash
# Scale-out benchmark, kept out of the test command: throughput of the Release leaderboard server with 1, 2 and
# 3 instances behind HAProxy, over a Redis Cluster (scripts/redis-cluster.sh: three masters, one replica each)
# and over one plain Redis, both with append-only files flushed on every write. A board is filled with
# USERS users first; then wrk drives the proxy (64 connections) with the top-100 page, a user's own rank and
# submissions (bench/leaderboard/*.lua). Beside each figure: the CPU each part used during the run (cores, from
# /proc), which shows where it stops scaling. Also: one instance without the proxy, and submissions with
# Leaderboard:Redis:WaitReplicas=1 over the cluster.
# Every configuration runs ROUNDS times (default 3) in rotation, and the summary gives the median and the best
# round of each: on a shared machine other work only ever lowers a figure.
# Usage: bench/scaleout/run.sh [users] [seconds] [rounds]. Everything listens on 127.0.0.1 only and is stopped at the end.
set -euo pipefail

cd "$(dirname "${BASH_SOURCE[0]}")/../.."
users="${1:-200000}"
seconds="${2:-8}"
rounds="${3:-3}"
connections=64
threads=4
scripts="$(pwd)/bench/leaderboard"
work="$(mktemp -d /tmp/bv-scaleout-bench.XXXXXX)"
key="BenchKey00000001"
public_id_key="$(head -c 32 /dev/urandom | base64)" # every instance must show the same public ids
server_pids=()
proxy_pid=""
redis_pid=""
cluster_dir="$work/cluster"

stop_instances() {
    local pid
    for pid in "${server_pids[@]}"; do
        kill "$pid" 2>/dev/null && wait "$pid" 2>/dev/null || true
    done
    server_pids=()
    [[ -n "$proxy_pid" ]] && { kill "$proxy_pid" 2>/dev/null && wait "$proxy_pid" 2>/dev/null || true; }
    proxy_pid=""
}

cleanup() {
    stop_instances
    [[ -n "$redis_pid" ]] && { kill "$redis_pid" 2>/dev/null && wait "$redis_pid" 2>/dev/null || true; }
    scripts/redis-cluster.sh stop "$cluster_dir" >/dev/null 2>&1 || true
    rm -rf "$work"
}
trap cleanup EXIT

for tool in wrk haproxy redis-server redis-cli curl; do
    command -v "$tool" >/dev/null || { echo "$tool is missing (apt-get install wrk haproxy redis-server redis-tools curl)"; exit 1; }
done

port_free() { ! (exec 3<>"/dev/tcp/127.0.0.1/$1") 2>/dev/null; }

free_port() {
    local port
    for port in $(seq "$1" $(($1 + 300))); do
        port_free "$port" && { echo "$port"; return; }
    done
    exit 1
}

# Six free node ports whose bus ports (+10000) are free too.
free_block() {
    local base offset ok
    for base in $(seq "$1" 10 $(($1 + 500))); do
        ok=yes
        for offset in 0 1 2 3 4 5; do
            port_free $((base + offset)) && port_free $((base + offset + 10000)) || { ok=""; break; }
        done
        [[ -n "$ok" ]] && { echo "$base"; return; }
    done
    exit 1
}

echo "Building (Release)..."
dotnet build -c Release --nologo -v q src/BrickVolley.LeaderboardServer >/dev/null
dotnet build -c Release --nologo -v q bench/BrickVolley.Leaderboard.Bench >/dev/null
server_dll="src/BrickVolley.LeaderboardServer/bin/Release/net10.0/BrickVolley.LeaderboardServer.dll"
bench="bench/BrickVolley.Leaderboard.Bench/bin/Release/net10.0/BrickVolley.Leaderboard.Bench"

results="$work/results.txt"
: >"$results"
note() { echo "$*" | tee -a "$results"; }
note "machine: $(nproc) cores, load average $(cut -d' ' -f1-3 /proc/loadavg) at the start"

cluster_nodes="$(scripts/redis-cluster.sh start "$cluster_dir" "$(free_block "${BV_CLUSTER_BASE:-17350}")" | tail -n 1)"
redis_port="$(free_port "${BV_REDIS_PORT:-17370}")"
redis-server --bind 127.0.0.1 --port "$redis_port" --dir "$work" --save "" --appendonly yes --appendfsync always \
    --daemonize no >"$work/redis.log" 2>&1 &
redis_pid=$!
until [[ "$(redis-cli -p "$redis_port" ping 2>/dev/null)" == "PONG" ]]; do sleep 0.1; done

# CPU seconds (user + system) used so far by the given processes.
cpu_seconds() {
    local total=0 pid ticks
    for pid in "$@"; do
        ticks="$(awk '{ print $14 + $15 }' "/proc/$pid/stat" 2>/dev/null || echo 0)"
        total=$((total + ticks))
    done
    awk -v t="$total" -v hz="$(getconf CLK_TCK)" 'BEGIN { printf "%.2f", t / hz }'
}

redis_pids() {
    if [[ "$store" == cluster ]]; then
        cat "$cluster_dir"/*/redis.pid
    else
        echo "$redis_pid"
    fi
}

start_instances() {
    local count="$1"
    shift
    local i port servers=""
    for i in $(seq 1 "$count"); do
        port="$(free_port $((${BV_INSTANCE_PORT:-17380} + i * 3)))"
        dotnet "$server_dll" --urls "http://127.0.0.1:$port" \
            --Leaderboard:AppKeys:0="$key" --Leaderboard:LaunchingAppKeys:0="$key" --Leaderboard:PublicIdKey="$public_id_key" \
            --Leaderboard:RateLimit:PermitsPerSecond=0 --Leaderboard:RateLimit:SubmitsPerUserPerMinute=0 \
            --Leaderboard:KnownProxies:0=127.0.0.1 --Leaderboard:Connections:MaxPerAddress=0 \
            --Logging:LogLevel:Default=Warning "$@" >"$work/server$i.log" 2>&1 &
        server_pids+=($!)
        until [[ "$(curl -s "http://127.0.0.1:$port/health" 2>/dev/null)" == "Healthy" ]]; do
            kill -0 "${server_pids[-1]}" 2>/dev/null || { cat "$work/server$i.log"; exit 1; }
            sleep 0.2
        done
        servers+="    server i$i 127.0.0.1:$port check"$'\n'
        direct="http://127.0.0.1:$port"
    done

    local proxy_port
    proxy_port="$(free_port "${BV_PROXY_PORT:-17330}")"
    cat >"$work/haproxy.cfg" <<CONFIG
global
    maxconn 4000
defaults
    mode http
    timeout connect 1s
    timeout client 30s
    timeout server 30s
    option forwardfor
    retries 3
    option redispatch 1
    retry-on conn-failure empty-response
frontend board
    bind 127.0.0.1:$proxy_port
    default_backend instances
backend instances
    balance roundrobin
    option httpchk GET /health
    http-check expect string Healthy
    default-server inter 1s fall 2 rise 2
$servers
CONFIG
    haproxy -db -f "$work/haproxy.cfg" >"$work/haproxy.log" 2>&1 &
    proxy_pid=$!
    base="http://127.0.0.1:$proxy_port"
    until [[ "$(curl -s "$base/health" 2>/dev/null)" == "Healthy" ]]; do
        kill -0 "$proxy_pid" 2>/dev/null || { cat "$work/haproxy.log"; exit 1; }
        sleep 0.1
    done
}

# A short unmeasured run first, so every instance's code is compiled before the figures are taken.
warm_up() {
    BV_KEY="$key" BV_USERS="$users" BV_SCRIPTS="$scripts" wrk -t"$threads" -c"$connections" -d3s -s "$scripts/rank.lua" "$1" >/dev/null
    BV_KEY="$key" BV_USERS="$users" BV_SCRIPTS="$scripts" wrk -t"$threads" -c"$connections" -d2s -s "$scripts/submit.lua" "$1" >/dev/null
}

# One wrk run: requests per second, the 99th percentile, and the cores each part kept busy meanwhile.
drive() {
    local label="$1" script="$2" target="$3" out rps p99 errors
    local summary_key="${4:-$label}"
    local -a redis_list
    mapfile -t redis_list < <(redis_pids)
    local before_i before_p before_r
    before_i="$(cpu_seconds "${server_pids[@]}")"
    before_p="$(cpu_seconds "$proxy_pid")"
    before_r="$(cpu_seconds "${redis_list[@]}")"
    out="$(BV_KEY="$key" BV_USERS="$users" BV_SCRIPTS="$scripts" wrk -t"$threads" -c"$connections" -d"${seconds}s" --latency -s "$scripts/$script" "$target")"
    local cores
    cores="$(awk -v s="$seconds" -v i0="$before_i" -v i1="$(cpu_seconds "${server_pids[@]}")" \
        -v p0="$before_p" -v p1="$(cpu_seconds "$proxy_pid")" -v r0="$before_r" -v r1="$(cpu_seconds "${redis_list[@]}")" \
        'BEGIN { printf "cores: instances %.1f, proxy %.1f, redis %.1f", (i1 - i0) / s, (p1 - p0) / s, (r1 - r0) / s }')"
    rps="$(awk '/Requests\/sec/ { printf "%.0f", $2 }' <<<"$out")"
    p99="$(awk '$1 == "99%" { print $2 }' <<<"$out")"
    errors="$(grep -E 'Non-2xx|Socket errors' <<<"$out" | tr '\n' ' ' || true)"
    note "$label: $rps req/s, p99 $p99 ($cores) $errors"
    printf '%s\t%s\t%s\t%s\n' "$summary_key" "$rps" "$p99" "$cores" >>"$work/raw.tsv"
}

run_store() {
    store="$1"
    if [[ "$store" == cluster ]]; then
        connection="$cluster_nodes"
    else
        connection="127.0.0.1:$redis_port"
    fi
    engine=(--Leaderboard:Store=redis --Leaderboard:Redis="$connection" --Leaderboard:RedisKeyPrefix=bv)
    for count in 1 2 3; do
        start_instances "$count" "${engine[@]}"
        warm_up "$base"
        if ((count == 1)); then
            drive "$store, 1 instance without the proxy, own rank" rank.lua "$direct"
        fi
        drive "$store, $count instance(s), top-100 page" top100.lua "$base"
        drive "$store, $count instance(s), own rank" rank.lua "$base"
        drive "$store, $count instance(s), submit" submit.lua "$base"
        stop_instances
    done
    if [[ "$store" == cluster ]]; then
        for count in 1 3; do
            start_instances "$count" "${engine[@]}" --Leaderboard:Redis:WaitReplicas=1
            warm_up "$base"
            drive "$store, $count instance(s), submit with WaitReplicas=1" submit.lua "$base"
            stop_instances
        done
    fi
}

note "== filling a board of $users users in the cluster (3 masters + 3 replicas) and in the plain Redis"
note "cluster $("$bench" fill --store redis --redis "$cluster_nodes" --prefix bv --users "$users")"
note "plain $("$bench" fill --store redis --redis "127.0.0.1:$redis_port" --prefix bv --users "$users")"
for round in $(seq 1 "$rounds"); do
    note "== round $round of $rounds (load average $(cut -d' ' -f1-3 /proc/loadavg))"
    if ((round % 2 == 1)); then
        run_store cluster
        run_store plain
    else
        run_store plain
        run_store cluster
    fi
done

note "load average $(cut -d' ' -f1-3 /proc/loadavg) at the end"
echo
echo "Summary over $rounds rounds: requests per second (median, best), the median round's p99, the cores each part"
echo "kept busy in it, and what one request cost each part in CPU (microseconds, from the median round):"
sort -t$'\t' -k1,1 -k2,2n "$work/raw.tsv" | awk -F'\t' '
    { key = $1; n[key]++; rps[key, n[key]] = $2; p99[key, n[key]] = $3; cores[key, n[key]] = $4
      if (!(key in seen)) { seen[key] = 1; order[++keys] = key } }
    END {
        for (k = 1; k <= keys; k++) {
            key = order[k]; m = int((n[key] + 1) / 2); r = rps[key, m]
            split(cores[key, m], c, /[ ,]+/)   # "cores: instances A, proxy B, redis C"
            printf "%s: median %s, best %s req/s, p99 %s (%s); per request: instances %.0f, proxy %.0f, redis %.0f us\n",
                key, r, rps[key, n[key]], p99[key, m], cores[key, m], c[3] / r * 1e6, c[5] / r * 1e6, c[7] / r * 1e6
        }
    }'
echo
echo "Every run:"
cat "$results"
