#!/usr/bin/env bash
# The public board pages against the JSON top 100, kept out of the test command. Fills board 1 with 1,000,000
# users through the real SQLite store, then drives the Release server over the loopback with wrk (50
# connections): the JSON top-100 answer with the top-page cache on, the web top page "/boards/1", and the home
# page "/" (both boards), each from the pages' own short cache; then pages 2, 5,001 and 10,000 of the board,
# which are rendered per request (what a page costs without the cache, and that depth adds nothing).
# Usage: bench/leaderboard/web.sh [users] [seconds]
# Everything it starts listens on 127.0.0.1 only and is stopped at the end.
set -euo pipefail

cd "$(dirname "${BASH_SOURCE[0]}")/../.."
users="${1:-1000000}"
seconds="${2:-10}"
connections=50
threads=4
scripts="$(pwd)/bench/leaderboard"
work="$(mktemp -d /tmp/bv-web-bench.XXXXXX)"
key="BenchKey00000001"
server_pid=""

cleanup() {
    [[ -n "$server_pid" ]] && kill "$server_pid" 2>/dev/null && wait "$server_pid" 2>/dev/null || true
    rm -rf "$work"
}
trap cleanup EXIT

command -v wrk >/dev/null || { apt-get update -q >/dev/null && apt-get install -y -q --no-install-recommends wrk >/dev/null; }

free_port() {
    local port
    for port in $(seq "$1" $(($1 + 200))); do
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

"$bench" fill --store sqlite --sqlite "$work/boards.db" --users "$users"
port="$(free_port 18180)"
base="http://127.0.0.1:$port"
dotnet "$server_dll" --urls "$base" \
    --Leaderboard:AppKeys:0="$key" --Leaderboard:LaunchingAppKeys:0="$key" \
    --Leaderboard:RateLimit:PermitsPerSecond=0 --Leaderboard:SqliteFullSync=false \
    --Leaderboard:Store=sqlite --Leaderboard:SqlitePath="$work/boards.db" \
    --Leaderboard:TopPageCacheMilliseconds=250 \
    --Logging:LogLevel:Default=Warning >"$work/server.log" 2>&1 &
server_pid=$!
until [[ "$(curl -s "$base/health" 2>/dev/null)" == "Healthy" ]]; do
    kill -0 "$server_pid" 2>/dev/null || { cat "$work/server.log"; exit 1; }
    sleep 0.2
done

# One wrk run: requests per second, the 99th percentile, and anything that was not a 2xx.
drive() {
    local label="$1" out
    shift
    out="$(BV_KEY="$key" BV_USERS="$users" BV_SCRIPTS="$scripts" wrk -t"$threads" -c"$connections" -d"${seconds}s" --latency "$@")"
    echo "$label: $(awk '/Requests\/sec/ { print $2 }' <<<"$out") req/s, p99 $(awk '$1 == "99%" { print $2 }' <<<"$out")," \
        "$(awk '/Transfer\/sec/ { print $2 }' <<<"$out")/s $(grep -E 'Non-2xx|Socket errors' <<<"$out" | tr '\n' ' ' || true)"
}

echo "== $users users, $connections connections, ${seconds} s each (after a 3 s warm-up of each)"
for run in json top gzip home; do
    case "$run" in
        json) args=(-s "$scripts/top100.lua" "$base") label="JSON top 100 (250 ms cache)" ;;
        top) args=("$base/boards/1") label="web top page /boards/1 (1 s cache)" ;;
        gzip) args=(-H "Accept-Encoding: gzip" "$base/boards/1") label="web top page /boards/1, gzip as browsers ask" ;;
        home) args=("$base/") label="web home page / (both boards, 1 s cache)" ;;
    esac
    BV_KEY="$key" BV_USERS="$users" BV_SCRIPTS="$scripts" wrk -t"$threads" -c"$connections" -d3s "${args[@]}" >/dev/null
    drive "$label" "${args[@]}"
done
drive "web page 2, from 101 (rendered per request)" "$base/boards/1?from=101"
drive "web page 5,001, from 500,001 (rendered per request)" "$base/boards/1?from=500001"
drive "web page 10,000, from 999,901 (rendered per request)" "$base/boards/1?from=999901"
echo "page sizes: /boards/1 $(curl -s "$base/boards/1" | wc -c) bytes, / $(curl -s "$base/" | wc -c) bytes," \
    "gzip $(curl -s -H 'Accept-Encoding: gzip' "$base/boards/1" | wc -c) bytes," \
    "JSON top 100 $(curl -s "$base/leaderboard/v2.0/appkeys/$key/factors/1/users?start=1&size=100" | wc -c) bytes"
