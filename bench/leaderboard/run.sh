#!/usr/bin/env bash
# Leaderboard server benchmark, kept out of the test command. Fills a board with 1,000,000 users through the
# real store, then drives the Release server over HTTP on the loopback with wrk (50 connections): submit
# (keep best), the top-100 page, a user's own rank and a page at 500,001, for SQLite and for Redis; beside
# them, in the same run, the raw engines: redis-benchmark for ZADD GT, ZREVRANGE 0 99 and ZREVRANK on a
# 1,000,000-member sorted set, and the bare SQLite statements in-process. Also the fill times, the server's
# memory and the embedded server's time to its first answer. Usage: bench/leaderboard/run.sh [users] [seconds]
# Everything it starts listens on 127.0.0.1 only and is stopped at the end. BV_BENCH_PORTS=N makes it look for free
# ports from N upwards (Redis at N, the server at N + 50) instead of 17379 and 18080, on a machine where those are taken.
set -euo pipefail

cd "$(dirname "${BASH_SOURCE[0]}")/../.."
users="${1:-1000000}"
seconds="${2:-10}"
connections=50
threads=4
scripts="$(pwd)/bench/leaderboard"
work="$(mktemp -d /tmp/bv-leaderboard-bench.XXXXXX)"
key="BenchKey00000001"
server_pid=""
redis_pid=""

cleanup() {
    [[ -n "$server_pid" ]] && kill "$server_pid" 2>/dev/null && wait "$server_pid" 2>/dev/null || true
    [[ -n "$redis_pid" ]] && kill "$redis_pid" 2>/dev/null && wait "$redis_pid" 2>/dev/null || true
    rm -rf "$work"
}
trap cleanup EXIT

need=()
command -v wrk >/dev/null || need+=(wrk)
command -v redis-server >/dev/null || need+=(redis-server)
command -v redis-benchmark >/dev/null || need+=(redis-tools)
if ((${#need[@]} > 0)); then
    echo "Installing ${need[*]}"
    apt-get update -q >/dev/null && apt-get install -y -q --no-install-recommends "${need[@]}" >/dev/null
fi

free_port() {
    local port
    for port in $(seq "$1" $(($1 + 40))); do
        if ! (exec 3<>"/dev/tcp/127.0.0.1/$port") 2>/dev/null; then
            echo "$port"
            return
        fi
    done
    exit 1
}

echo "Building (Release)..."
dotnet build -c Release --nologo -v q src/BrickVolley.LeaderboardServer >/dev/null
dotnet build -c Release --nologo -v q bench/BrickVolley.Leaderboard.Bench >/dev/null
server_dll="src/BrickVolley.LeaderboardServer/bin/Release/net10.0/BrickVolley.LeaderboardServer.dll"
bench="bench/BrickVolley.Leaderboard.Bench/bin/Release/net10.0/BrickVolley.Leaderboard.Bench"

redis_port="$(free_port "${BV_BENCH_PORTS:-17379}")"
redis-server --bind 127.0.0.1 --port "$redis_port" --save "" --appendonly no --dir "$work" --daemonize no >"$work/redis.log" 2>&1 &
redis_pid=$!
until [[ "$(redis-cli -p "$redis_port" ping 2>/dev/null)" == "PONG" ]]; do sleep 0.1; done

results="$work/results.txt"
: >"$results"
note() { echo "$*" | tee -a "$results"; }

start_server() {
    local port
    port="$(free_port "$((${BV_BENCH_PORTS:-18030} + 50))")"
    dotnet "$server_dll" --urls "http://127.0.0.1:$port" \
        --Leaderboard:AppKeys:0="$key" --Leaderboard:LaunchingAppKeys:0="$key" \
        --Leaderboard:RateLimit:PermitsPerSecond=0 --Leaderboard:SqliteFullSync=false \
        --Logging:LogLevel:Default=Warning "$@" >"$work/server.log" 2>&1 &
    server_pid=$!
    base="http://127.0.0.1:$port"
    until [[ "$(curl -s "$base/health" 2>/dev/null)" == "Healthy" ]]; do
        kill -0 "$server_pid" 2>/dev/null || { cat "$work/server.log"; exit 1; }
        sleep 0.2
    done
}

stop_server() {
    kill "$server_pid" 2>/dev/null && wait "$server_pid" 2>/dev/null || true
    server_pid=""
}

# Resident memory: anonymous (heap, the rank index) apart from mapped database pages, which the kernel can drop.
rss_mib() { awk '/RssAnon/ { a = $2 } /RssFile/ { f = $2 } END { printf "%.0f MiB anonymous, %.0f MiB of mapped files", a / 1024, f / 1024 }' "/proc/$1/status"; }

# A short unmeasured run first, so the server's code is compiled before the figures are taken.
warm_up() { BV_KEY="$key" BV_USERS="$users" BV_SCRIPTS="$scripts" wrk -t"$threads" -c"$connections" -d3s -s "$scripts/rank.lua" "$base" >/dev/null; }

# One wrk run: requests per second and the 99th percentile.
drive() {
    local label="$1" script="$2" out
    out="$(BV_KEY="$key" BV_USERS="$users" BV_SCRIPTS="$scripts" wrk -t"$threads" -c"$connections" -d"${seconds}s" --latency -s "$scripts/$script" "$base")"
    local rps p99 errors
    rps="$(awk '/Requests\/sec/ { print $2 }' <<<"$out")"
    p99="$(awk '$1 == "99%" { print $2 }' <<<"$out")"
    errors="$(grep -E 'Non-2xx|Socket errors' <<<"$out" | tr '\n' ' ' || true)"
    note "$label: $rps req/s, p99 $p99 $errors"
}

for store in sqlite redis; do
    note "== $store, $users users"
    if [[ "$store" == sqlite ]]; then
        note "$("$bench" fill --store sqlite --sqlite "$work/boards.db" --users "$users")"
        engine=(--Leaderboard:Store=sqlite --Leaderboard:SqlitePath="$work/boards.db")
    else
        note "$("$bench" fill --store redis --redis "127.0.0.1:$redis_port" --prefix bv --users "$users")"
        engine=(--Leaderboard:Store=redis --Leaderboard:Redis="127.0.0.1:$redis_port" --Leaderboard:RedisKeyPrefix=bv)
    fi
    start_server "${engine[@]}"
    note "server memory after start: $(rss_mib "$server_pid")"
    warm_up
    drive "$store top-100 page, no cache" top100.lua
    drive "$store own rank" rank.lua
    drive "$store page at 500,001" deep.lua
    drive "$store submit (keep best)" submit.lua
    note "server memory after the runs: $(rss_mib "$server_pid")"
    if [[ "$store" == redis ]]; then
        note "redis memory: $(redis-cli -p "$redis_port" info memory | awk -F: '/^used_memory_human/ { print $2 }' | tr -d '\r')"
    fi
    stop_server
    start_server "${engine[@]}" --Leaderboard:TopPageCacheMilliseconds=250
    warm_up
    drive "$store top-100 page, 250 ms cache" top100.lua
    stop_server
    if [[ "$store" == sqlite ]]; then
        "$bench" sqlite-raw --sqlite "$work/boards.db" --users "$users" --threads "$connections" --seconds 5 | tee -a "$results"
    fi
done

note "== raw Redis, $users-member sorted set, $connections connections"
seq 1 "$users" | awk '{ printf "ZADD raw:z %d m%d\n", ($1 * 2654435761) % 1000000, $1 }' | redis-cli -p "$redis_port" --pipe >/dev/null
for test in "ZADD raw:z GT __rand_int__ m__rand_int__" "ZREVRANGE raw:z 0 99 WITHSCORES" "ZREVRANK raw:z m__rand_int__"; do
    # shellcheck disable=SC2086
    line="$(redis-benchmark -p "$redis_port" -c "$connections" --threads "$threads" -r "$users" -n 400000 --csv $test | tail -n 1)"
    note "raw $test: $(awk -F'","' '{ gsub(/"/, "", $2); gsub(/"/, "", $7); print $2 " req/s, p99 " $7 " ms" }' <<<"$line")"
done

note "== embedded server, start to first answer (three fresh processes)"
for _ in 1 2 3; do note "$("$bench" first-request)"; done

echo
echo "Summary:"
cat "$results"
