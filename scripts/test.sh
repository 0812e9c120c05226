#!/usr/bin/env bash
# The project's test command. Builds the solution, runs every test project with a trx logger into
# artifacts/test-results/, then lists each skipped test with its reason and closes with two plain lines:
#   N skipped
#   N passed, N failed
# The code must also be `dotnet format` clean; a formatting difference counts as one failure.
# Exits non-zero when anything failed, a test host crashed or the build failed (a failed build closes
# with "0 passed, 1 failed", so nothing reading the last line can mistake it for a pass).
# Extra arguments go to `dotnet test`, e.g. ./scripts/test.sh --filter FullyQualifiedName~Audio
set -uo pipefail

cd "$(dirname "${BASH_SOURCE[0]}")/.."
results="artifacts/test-results"
rm -rf "$results"
mkdir -p "$results"

if ! dotnet build BrickVolley.slnx --nologo; then
    echo "Build failed."
    echo "0 skipped"
    echo "0 passed, 1 failed"
    exit 1
fi

dotnet test BrickVolley.slnx --no-build --nologo \
    --logger "trx;LogFilePrefix=tests" --results-directory "$results" "$@"
test_exit=$?

shopt -s nullglob
trx_files=("$results"/*.trx)
shopt -u nullglob

summary="0 0 0"
if ((${#trx_files[@]} > 0)); then
    summary_file="$(mktemp)"
    awk -v summary_file="$summary_file" '
        function attr(line, key,    pattern) {
            pattern = key "=\"[^\"]*\""
            if (match(line, pattern)) {
                return substr(line, RSTART + length(key) + 2, RLENGTH - length(key) - 3)
            }
            return ""
        }
        function unescape(s) {
            gsub(/&lt;/, "<", s); gsub(/&gt;/, ">", s); gsub(/&quot;/, "\"", s); gsub(/&apos;/, "\047", s)
            gsub(/&#x[aAdD];/, " ", s); gsub(/&amp;/, "\\&", s)
            return s
        }
        function report_skip() {
            gsub(/[[:space:]]+/, " ", reason)
            sub(/^ /, "", reason); sub(/ $/, "", reason)
            printf "SKIPPED %s: %s\n", skip_name, (reason == "" ? "(no reason given)" : unescape(reason))
            waiting = 0; collecting = 0
        }
        /<UnitTestResult / {
            outcome = attr($0, "outcome")
            name = unescape(attr($0, "testName"))
            if (outcome == "Passed") {
                passed++
            } else if (outcome == "NotExecuted" || outcome == "Inconclusive") {
                skipped++
                skip_name = name; reason = ""; waiting = 1; collecting = 0
                if ($0 ~ /\/>[[:space:]]*$/) report_skip()
            } else {
                failed++
                failed_names[failed] = name " (" outcome ")"
            }
            next
        }
        waiting && !collecting && /<Message>/ {
            collecting = 1
            sub(/.*<Message>/, "")
        }
        waiting && collecting {
            line = $0
            if (line ~ /<\/Message>/) {
                sub(/<\/Message>.*/, "", line)
                collecting = 0
            }
            reason = reason " " line
        }
        waiting && /<\/UnitTestResult>/ { report_skip() }
        END {
            for (i = 1; i <= failed; i++) printf "FAILED %s\n", failed_names[i]
            printf "%d %d %d\n", passed, failed, skipped > summary_file
        }
    ' "${trx_files[@]}"
    summary="$(cat "$summary_file")"
    rm -f "$summary_file"
fi

read -r passed failed skipped <<<"$summary"

# Style is part of the build's contract: code that `dotnet format` would change fails the run.
if ! dotnet format BrickVolley.slnx --verify-no-changes --no-restore >"$results/format.log" 2>&1; then
    echo "FAILED dotnet format --verify-no-changes (see $results/format.log):"
    head -n 20 "$results/format.log"
    failed=$((failed + 1))
fi
if ((test_exit != 0 && failed == 0)); then
    # dotnet test failed without a failing result on record (a crashed test host, no trx written).
    echo "dotnet test exited with $test_exit but no failed test was recorded; counting it as a failure."
    failed=1
fi

echo "$skipped skipped"
echo "$passed passed, $failed failed"
((failed == 0))
