#!/usr/bin/env bash
# Records the benchmark baselines of one machine in bench/baselines/<machine>/: the play frame, autoplayed turns
# and the physics step (BenchmarkDotNet, default job, CSV) and the leaderboard server (bench/leaderboard/run.sh),
# with machine.md saying what they ran on. Commit the folder: a later run on the same machine that differs shows
# as a diff. Figures move with the machine's load (machine.md notes it at the start and the end), so compare runs
# made under a like load, or run both sides again in one sitting before calling a change a regression.
# Usage: bench/baselines/record.sh <machine> [users] [seconds]    (as root: run.sh may install wrk and Redis)
#        BV_BENCH_PORTS=N picks the leaderboard run's ports (see bench/leaderboard/run.sh).
#        BASELINE_RUN_DIR=DIR collects an earlier run's output from DIR instead of running again.
set -euo pipefail

cd "$(dirname "${BASH_SOURCE[0]}")/../.."
machine="${1:?usage: bench/baselines/record.sh <machine> [users] [seconds]}"
users="${2:-1000000}"
seconds="${3:-10}"
target="bench/baselines/$machine"
run="${BASELINE_RUN_DIR:-}"

load() { echo "$(date -u '+%Y-%m-%d %H:%M UTC'), load average $(cut -d' ' -f1-3 /proc/loadavg)"; }

if [[ -z "$run" ]]; then
    run="$(mktemp -d /tmp/bv-baselines.XXXXXX)"
    load >"$run/start.txt"
    git rev-parse --short HEAD >"$run/commit.txt" 2>/dev/null || echo unknown >"$run/commit.txt"
    dotnet run -c Release --project bench/BrickVolley.Bench -- \
        --filter '*PlayFrameBenchmark*' '*AutoPlayBenchmark*' '*PhysicsStepBenchmark*' \
        --artifacts "$run/bdn" | tee "$run/bdn.log"
    bench/leaderboard/run.sh "$users" "$seconds" | tee "$run/leaderboard.log"
    load >"$run/end.txt"
fi

mkdir -p "$target"
# BenchmarkDotNet's CSV, without the columns that only repeat the job's defaults.
for pair in PlayFrameBenchmark:play-frame AutoPlayBenchmark:autoplay PhysicsStepBenchmark:physics-step; do
    report="$(find "$run/bdn/results" -name "*.${pair%%:*}-report.csv" | head -n 1)"
    [[ -n "$report" ]] || { echo "no report for ${pair%%:*} in $run" >&2; exit 1; }
    python3 - "$report" "$target/${pair##*:}.csv" <<'EOF'
import csv, sys
keep = ['Method', 'Balls', 'Turns', 'Mean', 'Error', 'StdDev', 'Median', 'Ratio', 'Gen0', 'Gen1', 'Gen2', 'Allocated', 'Alloc Ratio']
text = open(sys.argv[1], newline='').read()
delimiter = ';' if ';' in text.split('\n', 1)[0] else ','
rows = list(csv.DictReader(text.splitlines(), delimiter=delimiter))
columns = [c for c in keep if rows and c in rows[0]]
with open(sys.argv[2], 'w', newline='') as out:
    writer = csv.writer(out, lineterminator='\n')
    writer.writerow(columns)
    for row in rows:
        writer.writerow([row[c] for c in columns])
EOF
done

# The leaderboard run's summary, one figure a line: "figure,result".
python3 - "$run/leaderboard.log" "$target/leaderboard.csv" <<'EOF'
import csv, sys
lines = open(sys.argv[1]).read().split('\n')
summary = lines[lines.index('Summary:') + 1:] if 'Summary:' in lines else []
engine = ''
seen = {}
with open(sys.argv[2], 'w', newline='') as out:
    writer = csv.writer(out, lineterminator='\n')
    writer.writerow(['figure', 'result'])
    for line in summary:
        line = line.strip()
        if not line:
            continue
        if line.startswith('== '):
            engine = line[3:].split(',')[0].split(' ')[0].lower()
            continue
        # The figure is everything before the last ": ", and names its engine (sqlite, redis, raw, embedded).
        figure, _, result = line.rpartition(': ')
        figure = figure.strip() or engine
        if engine and engine not in figure.lower():
            figure = engine + ' ' + figure
        seen[figure] = seen.get(figure, 0) + 1
        if seen[figure] > 1:
            figure += ' (' + str(seen[figure]) + ')'
        writer.writerow([figure, result.strip()])
EOF

commit="$(cat "$run/commit.txt" 2>/dev/null || echo unknown)"
{
    echo "# $machine"
    echo
    echo "| | |"
    echo "|---|---|"
    echo "| CPU | $(awk -F': ' '/model name/ { print $2; exit }' /proc/cpuinfo), $(nproc) cores available |"
    echo "| Memory | $(awk '/MemTotal/ { printf "%.0f GiB", $2 / 1048576 }' /proc/meminfo) |"
    echo "| System | $(. /etc/os-release && echo "$PRETTY_NAME"), Linux $(uname -r) |"
    echo "| .NET | SDK $(dotnet --version), runtime $(dotnet --list-runtimes | awk '/Microsoft.NETCore.App/ { v = $2 } END { print v }') |"
    echo "| Redis, wrk | $(redis-server --version | awk '{ print $3 }' | tr -d 'v='), $(wrk --version 2>&1 | awk 'NR == 1 { print $2 }') |"
    echo "| Code | commit $commit |"
    echo "| Started | $(cat "$run/start.txt") |"
    echo "| Ended | $(cat "$run/end.txt") |"
    echo "| Leaderboard run | $users users, ${seconds} s per figure, 50 connections |"
    echo
    echo "BenchmarkDotNet's default job (Release, the machine's JIT and GC defaults); times are per operation: one"
    echo "play frame (\`play-frame.csv\`), autoplayed turns (\`autoplay.csv\`), one 1/60 s solver step against Aether"
    echo "(\`physics-step.csv\`). \`leaderboard.csv\` is the summary of \`bench/leaderboard/run.sh\`. A load average above the"
    echo "core count means other work shared the machine during the run and the figures carry its noise."
} >"$target/machine.md"
echo "Recorded in $target"
