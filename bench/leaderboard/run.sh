#!/usr/bin/env bash
# Leaderboard server benchmark, kept out of the test command. Fills a board with 1,000,000 users through the
# real store, then drives the Release server (default settings: SQLite commits wait for the disk) over HTTP on
# the loopback with wrk, 50 connections: the server's own /health answer (the HTTP ceiling), submit (keep
# best), the top-100 page, a user's own rank and a page at 500,001, for SQLite and for Redis; then a mixed run
# (10 submitting connections alone, then beside 40 readers). Beside them, in the same run, the raw engines:
# redis-benchmark for ZADD GT, ZREVRANGE 0 99 and ZREVRANK on a sorted set of the same size whose members the
# random keys hit, and the bare SQLite statements in-process; at the end the ratios the server is held to.
# Usage: bench/leaderboard/run.sh [users] [seconds per figure]. BV_BENCH_STORES=redis runs one engine.
# BV_BENCH_BEFORE_DLL=path/to/BrickVolley.LeaderboardServer.dll drives an older build too, in the same run and on
# the same filled boards (its figures first, then this build's), for figures before and after a change.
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
# BV_BENCH_SERVER_DLL drives another build of the server (an older one, for figures before and after a change).
server_dll="${BV_BENCH_SERVER_DLL:-src/BrickVolley.LeaderboardServer/bin/Release/net10.0/BrickVolley.LeaderboardServer.dll}"
bench="bench/BrickVolley.Leaderboard.Bench/bin/Release/net10.0/BrickVolley.Leaderboard.Bench"

redis_port="$(free_port "${BV_BENCH_PORTS:-17379}")"
redis-server --bind 127.0.0.1 --port "$redis_port" --save "" --appendonly no --dir "$work" --daemonize no >"$work/redis.log" 2>&1 &
redis_pid=$!
until [[ "$(redis-cli -p "$redis_port" ping 2>/dev/null)" == "PONG" ]]; do sleep 0.1; done

results="$work/results.txt"
: >"$results"
note() { echo "$*" | tee -a "$results"; }
declare -A rate
# Other work on the machine weighs on every figure; the load average says how much.
note "machine: $(nproc) cores, load average $(cut -d' ' -f1-3 /proc/loadavg) at the start"
builds=(after)
declare -A build_dll=([after]="$server_dll")
if [[ -n "${BV_BENCH_BEFORE_DLL:-}" ]]; then
    builds=(before after)
    build_dll[before]="$BV_BENCH_BEFORE_DLL"
fi
dll="$server_dll"

start_server() {
    local port
    port="$(free_port "$((${BV_BENCH_PORTS:-18030} + 50))")"
    dotnet "$dll" --urls "http://127.0.0.1:$port" \
        --Leaderboard:AppKeys:0="$key" --Leaderboard:LaunchingAppKeys:0="$key" \
        --Leaderboard:RateLimit:PermitsPerSecond=0 \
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

# One wrk process: its whole output on standard output.
wrk_run() {
    local script="$1" clients="$2"
    BV_KEY="$key" BV_USERS="$users" BV_SCRIPTS="$scripts" \
        wrk -t"$((clients < threads ? clients : threads))" -c"$clients" -d"${seconds}s" --latency -s "$scripts/$script" "$base"
}

# Requests per second, the 99th percentile and any errors of one wrk output, as one line; the rate is kept
# under <name> for the ratios at the end.
report() {
    local label="$1" name="$2" out="$3" rps p99 errors
    rps="$(awk '/Requests\/sec/ { print $2 }' <<<"$out")"
    p99="$(awk '$1 == "99%" { print $2 }' <<<"$out")"
    errors="$(grep -E 'Non-2xx|Socket errors' <<<"$out" | tr '\n' ' ' || true)"
    rate[$name]="$rps"
    note "$label: $rps req/s, p99 $p99 $errors"
}

drive() {
    local label="$1" name="$2" script="$3"
    report "$label" "$name" "$(wrk_run "$script" "$connections")"
}

# Writes alone on 10 connections, then the same writes beside 40 connections reading (own rank and top page).
mixed() {
    local store="$1" name="$2" tag="$3"
    report "${tag}$store mixed: submit alone, 10 connections" "$name.submit10" "$(wrk_run submit.lua 10)"
    wrk_run submit.lua 10 >"$work/mixed-submit.txt" &
    local writers=$!
    wrk_run read_mix.lua 40 >"$work/mixed-read.txt"
    wait "$writers"
    report "${tag}$store mixed: submit beside 40 readers, 10 connections" "$name.submit10mixed" "$(cat "$work/mixed-submit.txt")"
    report "${tag}$store mixed: the 40 readers beside them" "$name.readmixed" "$(cat "$work/mixed-read.txt")"
}

for store in ${BV_BENCH_STORES:-sqlite redis}; do
    note "== $store, $users users"
    if [[ "$store" == sqlite ]]; then
        note "$("$bench" fill --store sqlite --sqlite "$work/boards.db" --users "$users")"
        engine=(--Leaderboard:Store=sqlite --Leaderboard:SqlitePath="$work/boards.db")
    else
        note "$("$bench" fill --store redis --redis "127.0.0.1:$redis_port" --prefix bv --users "$users")"
        engine=(--Leaderboard:Store=redis --Leaderboard:Redis="127.0.0.1:$redis_port" --Leaderboard:RedisKeyPrefix=bv
            --Leaderboard:PublicIdKey="$(head -c 32 /dev/urandom | base64)")
    fi
    for build in "${builds[@]}"; do
        # With two builds every figure is labelled and kept per build: "$tag" is empty for a run of one build.
        dll="${build_dll[$build]}"
        tag=""
        ((${#builds[@]} > 1)) && tag="[$build] "
        name="$store"
        ((${#builds[@]} > 1)) && name="$build.$store"
        start_server "${engine[@]}"
        note "${tag}server memory after start: $(rss_mib "$server_pid")"
        warm_up
        drive "${tag}$store /health (the HTTP ceiling)" "$name.health" health.lua
        drive "${tag}$store top-100 page" "$name.top" top100.lua
        drive "${tag}$store own rank" "$name.rank" rank.lua
        drive "${tag}$store page at 500,001" "$name.deep" deep.lua
        drive "${tag}$store submit (keep best)" "$name.submit" submit.lua
        mixed "$store" "$name" "$tag"
        note "${tag}server memory after the runs: $(rss_mib "$server_pid")"
        if [[ "$store" == redis ]]; then
            note "${tag}redis memory: $(redis-cli -p "$redis_port" info memory | awk -F: '/^used_memory_human/ { print $2 }' | tr -d '\r')"
        fi
        stop_server
        start_server "${engine[@]}" --Leaderboard:TopPageCacheMilliseconds=250
        warm_up
        drive "${tag}$store top-100 page, 250 ms cache" "$name.topcached" top100.lua
        stop_server
    done
    if [[ "$store" == sqlite && "${BV_BENCH_SKIP_RAW_SQLITE:-}" != 1 ]]; then
        "$bench" sqlite-raw --sqlite "$work/boards.db" --users "$users" --threads "$connections" --seconds 5 | tee -a "$results"
    fi
done

# redis-benchmark's -r turns each __rand_int__ into a 12-digit number below the key count, so the members are
# named that way: every ZREVRANK and ZADD hits a member that exists and the set keeps its size.
note "== raw Redis, $users-member sorted set, $connections connections"
redis-cli -p "$redis_port" del raw:z >/dev/null
seq 0 $((users - 1)) | awk '{ printf "ZADD raw:z %d m%012d\n", ($1 * 2654435761) % 1000000, $1 }' | redis-cli -p "$redis_port" --pipe >/dev/null
raw() {
    local name="$1" line
    shift
    line="$(redis-benchmark -p "$redis_port" -c "$connections" --threads "$threads" -r "$users" -n $((40000 * seconds)) --csv "$@" | tail -n 1)"
    rate[$name]="$(awk -F'","' '{ gsub(/"/, "", $2); print $2 }' <<<"$line")"
    note "raw $*: $(awk -F'","' '{ gsub(/"/, "", $2); gsub(/"/, "", $7); print $2 " req/s, p99 " $7 " ms" }' <<<"$line")"
}
raw raw.zadd ZADD raw:z GT __rand_int__ m__rand_int__
raw raw.range ZREVRANGE raw:z 0 99 WITHSCORES
raw raw.rank ZREVRANK raw:z m__rand_int__
note "raw set size after the runs: $(redis-cli -p "$redis_port" zcard raw:z) (filled with $users)"

note "== embedded server, start to first answer (three fresh processes)"
for _ in 1 2 3; do note "$("$bench" first-request)"; done

note "machine: load average $(cut -d' ' -f1-3 /proc/loadavg) at the end"

# The targets, as ratios within this run.
ratio() { awk -v a="${rate[$2]:-0}" -v b="${rate[$3]:-0}" -v t="$4" -v l="$1" \
    'BEGIN { r = (b > 0) ? a / b : 0; printf "%-58s %6.2f (target %s) %s\n", l, r, t, (t ~ /^>=/ ? (r >= substr(t, 3) ? "met" : "NOT met") : (r <= substr(t, 3) ? "met" : "NOT met")) }'; }
note "== ratios"
for build in "${builds[@]}"; do
    tag=""
    prefix=""
    ((${#builds[@]} > 1)) && tag="[$build] " && prefix="$build."
    for store in ${BV_BENCH_STORES:-sqlite redis}; do
        for read in top rank deep; do
            note "$(ratio "${tag}$store $read / $store /health" "$prefix$store.$read" "$prefix$store.health" ">=0.7")"
        done
        note "$(ratio "${tag}$store top page / page at 500,001" "$prefix$store.top" "$prefix$store.deep" "<=1.5")"
        note "$(ratio "${tag}$store submit beside 40 readers / submit alone" "$prefix$store.submit10mixed" "$prefix$store.submit10" ">=0.5")"
    done
    if [[ " ${BV_BENCH_STORES:-sqlite redis} " == *" redis "* ]]; then
        note "$(ratio "${tag}redis own rank / raw ZREVRANK" "${prefix}redis.rank" raw.rank ">=0.6")"
        note "$(ratio "${tag}redis top-100 / raw ZREVRANGE 0 99" "${prefix}redis.top" raw.range ">=0.6")"
        note "$(ratio "${tag}redis submit / raw ZADD GT" "${prefix}redis.submit" raw.zadd ">=0.5")"
    fi
done

echo
echo "Summary:"
cat "$results"
