#!/usr/bin/env bash
# The test command: builds everything and runs every test project in Release.
set -uo pipefail
cd "$(dirname "$0")"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
log=$(mktemp)
dotnet build Kiln.slnx -c Release -nologo -v q || exit 1
# Layout, using order and code style as .editorconfig says ("dotnet format Kiln.slnx" applies them).
dotnet format Kiln.slnx --verify-no-changes --no-restore -v q || { echo "dotnet format found code to change (above): run dotnet format Kiln.slnx"; exit 1; }
# Tests that open a window run under a virtual display when there is none.
runner=()
if [ -z "${DISPLAY:-}" ] && command -v xvfb-run >/dev/null 2>&1; then runner=(xvfb-run -a -n $((100 + RANDOM % 800)) -s "-screen 0 1280x800x24 -noreset"); fi
"${runner[@]}" dotnet test Kiln.slnx -c Release --no-build -nologo 2>&1 | tee "$log"
rc=${PIPESTATUS[0]}
# One summary line per test assembly ("Passed!  - Failed: 0, Passed: 12, Skipped: 0, ...").
summary=$(grep -aE '(Passed|Failed)! +- +Failed:' "$log")
sum() { printf '%s\n' "$summary" | grep -oE "$1: +[0-9]+" | awk '{s+=$2} END {print s+0}'; }
passed=$(sum Passed); failed=$(sum Failed); skipped=$(sum Skipped)
rm -f "$log"
echo "$passed passed, $failed failed, $skipped skipped"
exit "$rc"
