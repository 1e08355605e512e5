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
display_log=$(mktemp)
if [ -z "${DISPLAY:-}" ] && command -v xvfb-run >/dev/null 2>&1; then runner=(xvfb-run -a -n $((100 + RANDOM % 800)) -e "$display_log" -s "-screen 0 1280x800x24 -noreset"); fi
# The exit code is the tests' own: xvfb-run fails on its own when the display has ended before its clean-up
# stops it, even after every test passed.
status=$(mktemp)
"${runner[@]}" sh -c 'dotnet test Kiln.slnx -c Release --no-build -nologo 2>&1; echo $? >"$1"' sh "$status" | tee "$log"
runner_rc=${PIPESTATUS[0]}
rc=$(cat "$status")
rc=${rc:-1}
if [ "$runner_rc" -ne 0 ]; then
  echo "the virtual display's runner ended with $runner_rc (the tests with $rc); the display said:"
  tail -20 "$display_log"
fi
rm -f "$status" "$display_log"
# One summary line per test assembly ("Passed!  - Failed: 0, Passed: 12, Skipped: 0, ...").
summary=$(grep -aE '(Passed|Failed)! +- +Failed:' "$log")
sum() { printf '%s\n' "$summary" | grep -oE "$1: +[0-9]+" | awk '{s+=$2} END {print s+0}'; }
passed=$(sum Passed); failed=$(sum Failed); skipped=$(sum Skipped)
rm -f "$log"
echo "$passed passed, $failed failed, $skipped skipped"
exit "$rc"
