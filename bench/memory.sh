#!/usr/bin/env bash
# Resident memory of the game over whole runs against the minimal Raylib-cs program
# (bench/BrickVolley.MinimalWindow) that opens the same 540x960 window and audio device. Both are published as
# the package is (self-contained, ReadyToRun, Release); each run's RSS is read from /proc every 10 ms, so a
# transient between two frames (an atlas being built, a server starting) is caught, which a figure taken at
# one frame misses. Prints per scenario the peak and the steady figure (median of the run's last third) and
# the game's ratios to the minimal program. Scenarios: start (one frame), home (15 s on the home screen of a
# first start), play (the play scene for 3,000 frames) and session (splash, home, PLAY, a game played to its
# end by xdotool, the result screen, home again; the minimal program draws as long). The embedded leaderboard
# server runs as shipped in all of them. Needs a display, a sound server and xdotool; ROUNDS (default 2) rounds
# alternate the programs, and the medians over rounds are reported. Results: bench/MEMORY.md.
set -euo pipefail

cd "$(dirname "${BASH_SOURCE[0]}")/.."
rounds="${ROUNDS:-2}"
rid="${RID:-linux-x64}"
work="$(mktemp -d "${TMPDIR:-/tmp}/brickvolley-memory.XXXXXX")"
trap 'rm -rf "$work"' EXIT

publish() {
    dotnet publish "$1" --nologo -c Release -r "$rid" --self-contained true -p:PublishReadyToRun=true -p:DebugType=none \
        -o "$2" >"$work/publish.log" 2>&1 || { tail -n 20 "$work/publish.log" >&2; exit 1; }
}

if [[ -z "${GAME_DIR:-}" ]]; then
    echo "Publishing both ($rid, self-contained, ReadyToRun)..."
    publish src/BrickVolley/BrickVolley.csproj "$work/game"
    publish bench/BrickVolley.MinimalWindow/BrickVolley.MinimalWindow.csproj "$work/minimal"
    GAME_DIR="$work/game"
    MINIMAL_DIR="$work/minimal"
fi

median() { sort -n | awk '{ a[NR] = $1 } END { print a[int((NR + 1) / 2)] }'; }

# Plays one game in the window of a program started a moment ago, on the 540x960 layout of the design: PLAY on
# the home screen, then volleys fired straight up and called back at once (the rows come down every turn), "no
# thanks" to the continue, and HOME on the result screen. The program's own --frames ends the run.
session() {
    local window
    window="$(xdotool search --sync --name '^Brick Volley$' | head -n 1)"
    sleep 4
    xdotool mousemove --window "$window" 270 532 click 1
    sleep 2
    for _ in $(seq 1 20); do
        xdotool mousemove --window "$window" 270 500 mousedown 1 mousemove --window "$window" 268 400 sleep 0.2 mouseup 1
        sleep 0.5
        xdotool mousemove --window "$window" 512 910 click 1
        sleep 1.2
        xdotool mousemove --window "$window" 270 735 click 1
        sleep 0.3
    done
    sleep 2
    xdotool mousemove --window "$window" 156 704 click 1
    sleep 1
    xdotool mousemove --window "$window" 156 704 click 1
}

# One run: prints "peakKiB steadyKiB" of the program and arguments given, sampled every 10 ms. With DRIVER set,
# that function drives the window meanwhile, on a data folder whose player already has a nickname.
sample() {
    local samples="$work/samples"
    : >"$samples"
    rm -rf "$work/data"
    mkdir -p "$work/data"
    if [[ -n "${DRIVER:-}" ]]; then
        printf '{ "version": 1, "ints": {}, "floats": {}, "strings": { "NickName": "Bench" } }\n' >"$work/data/settings.json"
    fi

    BRICKVOLLEY_DATA_DIR="$work/data" "$@" >"$work/run.log" 2>&1 &
    local pid=$!
    local driver=""
    if [[ -n "${DRIVER:-}" ]]; then
        "$DRIVER" >/dev/null 2>&1 &
        driver=$!
    fi

    while [[ -r "/proc/$pid/status" ]]; do
        awk '/^VmRSS:/ { print $2 }' "/proc/$pid/status" 2>/dev/null >>"$samples" || true
        sleep 0.01
    done
    wait "$pid" || { echo "run failed: $*" >&2; tail -n 20 "$work/run.log" >&2; exit 1; }
    if [[ -n "$driver" ]]; then
        kill "$driver" 2>/dev/null || true
        wait "$driver" 2>/dev/null || true
    fi

    local count peak steady
    count="$(grep -c . "$samples" || true)"
    peak="$(sort -n "$samples" | tail -n 1)"
    steady="$(tail -n "$(((count + 2) / 3))" "$samples" | median)"
    echo "$peak $steady"
}

command -v xdotool >/dev/null || { echo "memory.sh needs xdotool for its session scenario" >&2; exit 1; }
echo "Load average at the start: $(cut -d' ' -f1-3 /proc/loadavg)"
scenarios=(
    "start|--frames 1|--frames 1|"
    "home|--frames 900|--frames 900|"
    "play|--scene 3_Play --frames 3000|--frames 3000|"
    "session|--frames 4800|--frames 4800|session"
)
for scenario in "${scenarios[@]}"; do
    IFS='|' read -r name game_args minimal_args driver <<<"$scenario"
    : >"$work/$name.game"
    : >"$work/$name.minimal"
    for round in $(seq 1 "$rounds"); do
        # shellcheck disable=SC2086
        DRIVER="$driver" sample "$GAME_DIR/BrickVolley" $game_args >>"$work/$name.game"
        # shellcheck disable=SC2086
        DRIVER="" sample "$MINIMAL_DIR/BrickVolley.MinimalWindow" $minimal_args >>"$work/$name.minimal"
    done
done

echo
printf '%-7s  %18s  %18s  %18s\n' "" "game peak/steady" "minimal peak/steady" "ratio peak/steady"
for scenario in "${scenarios[@]}"; do
    name="${scenario%%|*}"
    gp="$(cut -d' ' -f1 "$work/$name.game" | median)"; gs="$(cut -d' ' -f2 "$work/$name.game" | median)"
    mp="$(cut -d' ' -f1 "$work/$name.minimal" | median)"; ms="$(cut -d' ' -f2 "$work/$name.minimal" | median)"
    awk -v n="$name" -v gp="$gp" -v gs="$gs" -v mp="$mp" -v ms="$ms" \
        'BEGIN { printf "%-7s  %8d / %4d MiB  %8d / %4d MiB  %10.2fx / %.2fx\n", n, gp/1024, gs/1024, mp/1024, ms/1024, gp/mp, gs/ms }'
done
echo "Load average at the end: $(cut -d' ' -f1-3 /proc/loadavg)"
