#!/usr/bin/env bash
# Verified games, measured (not a test): how fast one core replays records of typical game length, how close the
# whole machine gets to that rate times its cores, the request's latency, and what the Redis Stream line of jobs
# costs over the local one. In-process first (records, the replay rate on one thread and on all, the lines with the
# server's own worker), then the Release server end to end over HTTP on the loopback: over SQLite (the local line)
# and over Redis (the stream), each answering tickets and verified games with its default workers (cores - 1).
# Every figure is printed with the load average: the machine is shared. Beside each rate, the CPU time one verified
# game cost the process that verified it, against a bare replay's on one thread: on a machine whose cores are free
# that ratio is the share of "one thread's replay rate x cores" the server reaches (with cores - 1 workers at most
# (cores - 1) / cores of it), which a loaded machine's wall-clock rates cannot show.
# Usage: bench/leaderboard/verify.sh [games over HTTP] [seconds per in-process figure]
# BV_BENCH_PORTS=N looks for free ports from N upwards (Redis at N, the server at N + 50).
set -euo pipefail

cd "$(dirname "${BASH_SOURCE[0]}")/../.."
games="${1:-4000}"
seconds="${2:-10}"
work="$(mktemp -d /tmp/bv-verify-bench.XXXXXX)"
key="BenchKey00000001"
secret="$(head -c 32 /dev/urandom | base64 -w0)"
server_pid=""
redis_pid=""

cleanup() {
    [[ -n "$server_pid" ]] && kill "$server_pid" 2>/dev/null && wait "$server_pid" 2>/dev/null || true
    [[ -n "$redis_pid" ]] && kill "$redis_pid" 2>/dev/null && wait "$redis_pid" 2>/dev/null || true
    rm -rf "$work"
}
trap cleanup EXIT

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
echo "machine: $(nproc) cores, load average $(cut -d' ' -f1-3 /proc/loadavg) at the start"

"$bench" verify --redis "127.0.0.1:$redis_port" --seconds "$seconds"

start_server() {
    local port
    port="$(free_port "$((${BV_BENCH_PORTS:-18030} + 50))")"
    dotnet "$server_dll" --urls "http://127.0.0.1:$port" \
        --Leaderboard:AppKeys:0="$key" --Leaderboard:LaunchingAppKeys:0="$key" \
        --Leaderboard:PublicIdKey="$secret" --Leaderboard:Verification:TicketSecret="$secret" \
        --Leaderboard:RateLimit:PermitsPerSecond=0 --Leaderboard:RateLimit:SubmitsPerUserPerMinute=0 \
        --Leaderboard:Boards:0:Factor=1 --Leaderboard:Boards:0:Verification=mark \
        --Leaderboard:Boards:1:Factor=2 --Leaderboard:Boards:1:Verification=mark \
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

start_server --Leaderboard:Store=sqlite --Leaderboard:SqlitePath="$work/verify.db"
replay_ms="$(cat "${TMPDIR:-/tmp}/bv-verify-replay-ms")"
"$bench" verify-http --url "$base/leaderboard/v2.0/appkeys/$key/" --games "$games" --label "SQLite, local line" --pid "$server_pid" --replay-ms "$replay_ms"
stop_server

start_server --Leaderboard:Store=redis --Leaderboard:Redis="127.0.0.1:$redis_port" --Leaderboard:RedisKeyPrefix=bvverify
"$bench" verify-http --url "$base/leaderboard/v2.0/appkeys/$key/" --games "$games" --label "Redis, stream line" --seed 12 --pid "$server_pid" --replay-ms "$replay_ms"
stop_server
echo "load average $(cut -d' ' -f1-3 /proc/loadavg) at the end"
