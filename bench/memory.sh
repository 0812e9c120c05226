#!/usr/bin/env bash
# Resident memory of the game over whole runs against the minimal Raylib-cs program
# (bench/BrickVolley.MinimalWindow) that opens the same 540x960 window and audio device. Both are published as
# the package is (self-contained, ReadyToRun, Release); each run's RSS is read from /proc every 10 ms, so a
# transient between two frames (an atlas being built, a server starting) is caught, which a figure taken at
# one frame misses. Prints per scenario the peak and the steady figure (median of the run's last third) and
# the game's ratios to the minimal program. Needs a display and a sound server; ROUNDS (default 2) rounds
# alternate the programs, and the medians over rounds are reported.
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

# One run: prints "peakKiB steadyKiB" of the program and arguments given, sampled every 10 ms.
sample() {
    local samples="$work/samples"
    : >"$samples"
    rm -rf "$work/data"
    BRICKVOLLEY_DATA_DIR="$work/data" "$@" >"$work/run.log" 2>&1 &
    local pid=$!
    while [[ -r "/proc/$pid/status" ]]; do
        awk '/^VmRSS:/ { print $2 }' "/proc/$pid/status" 2>/dev/null >>"$samples" || true
        sleep 0.01
    done
    wait "$pid" || { echo "run failed: $*" >&2; tail -n 20 "$work/run.log" >&2; exit 1; }
    local count peak steady
    count="$(grep -c . "$samples" || true)"
    peak="$(sort -n "$samples" | tail -n 1)"
    steady="$(tail -n "$(((count + 2) / 3))" "$samples" | median)"
    echo "$peak $steady"
}

scenarios=(
    "start|--frames 1|--frames 1"
    "home|--frames 900|--frames 900"
    "play|--scene 3_Play --frames 3000|--frames 3000"
)
for scenario in "${scenarios[@]}"; do
    IFS='|' read -r name game_args minimal_args <<<"$scenario"
    : >"$work/$name.game"
    : >"$work/$name.minimal"
    for round in $(seq 1 "$rounds"); do
        # shellcheck disable=SC2086
        sample "$GAME_DIR/BrickVolley" $game_args >>"$work/$name.game"
        # shellcheck disable=SC2086
        sample "$MINIMAL_DIR/BrickVolley.MinimalWindow" $minimal_args >>"$work/$name.minimal"
    done
done

echo
printf '%-6s  %18s  %18s  %18s\n' "" "game peak/steady" "minimal peak/steady" "ratio peak/steady"
for scenario in "${scenarios[@]}"; do
    name="${scenario%%|*}"
    gp="$(cut -d' ' -f1 "$work/$name.game" | median)"; gs="$(cut -d' ' -f2 "$work/$name.game" | median)"
    mp="$(cut -d' ' -f1 "$work/$name.minimal" | median)"; ms="$(cut -d' ' -f2 "$work/$name.minimal" | median)"
    awk -v n="$name" -v gp="$gp" -v gs="$gs" -v mp="$mp" -v ms="$ms" \
        'BEGIN { printf "%-6s  %8d / %4d MiB  %8d / %4d MiB  %10.2fx / %.2fx\n", n, gp/1024, gs/1024, mp/1024, ms/1024, gp/mp, gs/ms }'
done
