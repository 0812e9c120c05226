#!/usr/bin/env bash
# Start-up time and peak memory of the game against a minimal Raylib-cs program (bench/BrickVolley.MinimalWindow)
# that opens the same 540x960 window and audio device and draws one frame. Both are built the same way as
# the packaged game (self-contained, ReadyToRun, Release) and run alternately, RUNS times each (default 5);
# then both once through `dotnet run`, whose build check is part of what a developer waits for.
# Prints each run's marks (window open, renderer and audio ready, first frame) and peak resident memory, then the
# medians and the game's ratio to the reference. The marks count from the launch: the script reads the clock just
# before it starts each program and passes that in BRICKVOLLEY_LAUNCHED_AT (Unix ns), which both programs count
# from; without it they count from the process's start time as the kernel gives it (whole 10 ms ticks of the fork).
# Needs a display (DISPLAY) and, for the audio device, a sound server; run it on a quiet machine or read
# the ratios rather than the absolute figures.
set -euo pipefail

cd "$(dirname "${BASH_SOURCE[0]}")/.."
runs="${RUNS:-5}"
rid="${RID:-linux-x64}"
work="$(mktemp -d "${TMPDIR:-/tmp}/brickvolley-startup.XXXXXX")"
trap 'rm -rf "$work"' EXIT

publish() {
    dotnet publish "$1" --nologo -c Release -r "$rid" --self-contained true -p:PublishReadyToRun=true -p:DebugType=none \
        -o "$2" >"$work/publish.log" 2>&1 || { tail -n 20 "$work/publish.log" >&2; exit 1; }
}

echo "Publishing both ($rid, self-contained, ReadyToRun)..."
publish src/BrickVolley/BrickVolley.csproj "$work/game"
publish bench/BrickVolley.MinimalWindow/BrickVolley.MinimalWindow.csproj "$work/minimal"

# One run: prints "window audio first peakKiB" for the program and arguments given.
measure() {
    local log="$work/run.log"
    BRICKVOLLEY_LAUNCHED_AT="$(date +%s%N)" /usr/bin/time -f '%M' -o "$work/peak" "$@" >"$log" 2>&1 || { cat "$log" >&2; exit 1; }
    grep -q 'ms since launch' "$log" || { echo "the marks did not count from the launch:" >&2; cat "$log" >&2; exit 1; }
    local marks
    marks="$(grep -o 'window open [0-9]* ms, [a-z ]* ready [0-9]* ms, first frame [0-9]* ms' "$log" \
        | sed -E 's/window open ([0-9]+) ms, [a-z ]+ ready ([0-9]+) ms, first frame ([0-9]+) ms/\1 \2 \3/' | tail -n 1)"
    echo "$marks $(cat "$work/peak")"
}

median() { sort -n | awk '{ a[NR] = $1 } END { print a[int((NR + 1) / 2)] }'; }

: >"$work/game.txt"
: >"$work/minimal.txt"
export BRICKVOLLEY_DATA_DIR="$work/data"
for i in $(seq 1 "$runs"); do
    measure "$work/game/BrickVolley" --frames 1 --verbose >>"$work/game.txt"
    measure "$work/minimal/BrickVolley.MinimalWindow" >>"$work/minimal.txt"
done

report() {
    local name="$1" file="$2"
    local window audio first peak
    window="$(cut -d' ' -f1 "$file" | median)"
    audio="$(cut -d' ' -f2 "$file" | median)"
    first="$(cut -d' ' -f3 "$file" | median)"
    peak="$(cut -d' ' -f4 "$file" | median)"
    printf '%-22s window %5s ms   ready %5s ms (+%s)   first frame %5s ms   peak %4s MiB\n' \
        "$name" "$window" "$audio" "$((audio - window))" "$first" "$((peak / 1024))"
    echo "$first $peak" >"$file.median"
}

echo
echo "Per run (window, ready, first frame in ms since launch; peak KiB):"
paste -d'|' "$work/game.txt" "$work/minimal.txt" | sed 's/|/    minimal: /; s/^/  game: /'
echo
echo "Medians of $runs runs, packaged builds:"
report "game (packaged)" "$work/game.txt"
report "minimal (packaged)" "$work/minimal.txt"
read -r game_first game_peak <"$work/game.txt.median"
read -r min_first min_peak <"$work/minimal.txt.median"
awk -v gf="$game_first" -v mf="$min_first" -v gp="$game_peak" -v mp="$min_peak" \
    'BEGIN { printf "ratio: first frame %.2fx, peak memory %.2fx\n", gf / mf, gp / mp }'

echo
echo "Through dotnet run (one run each, build check included):"
for target in "src/BrickVolley -- --frames 1 --verbose" "bench/BrickVolley.MinimalWindow"; do
    start=$(date +%s%N)
    # shellcheck disable=SC2086
    BRICKVOLLEY_LAUNCHED_AT="$start" /usr/bin/time -f '%M' -o "$work/peak" dotnet run -c Release --project $target >"$work/run.log" 2>&1
    end=$(date +%s%N)
    printf '  %-40s %5d ms to exit, peak %4d MiB (the dotnet host and build check included)\n' \
        "${target%% *}" "$(((end - start) / 1000000))" "$(($(cat "$work/peak") / 1024))"
    grep -o 'first frame [0-9]* ms' "$work/run.log" | tail -n 1 | sed 's/^/    /; s/$/ since "dotnet run" was started/'
done
