#!/usr/bin/env bash
# Kills the headless player with SIGKILL at random moments while it deploys its scripts (a large extra script
# file makes the copy take a while) and writes its preferences (the boot's configuration cache), then checks
# that the next clean start leaves no temporary file behind. Usage: bench/kill-loop/run.sh [RUNS]   (default 30)
set -uo pipefail
cd "$(dirname "$0")/../.."
runs=${1:-30}
player=src/Kiln.Player/bin/Release/net10.0/kiln-player.dll
[ -f "$player" ] || dotnet build src/Kiln.Player -c Release -nologo -v q >/dev/null || exit 1
work=$(mktemp -d /tmp/kiln-kill-loop.XXXXXX)
trap 'rm -rf "$work"' EXIT
cp -r "$(dirname "$player")/Packed" "$work/packed"
# The boot's remote side, served in-process from beside the packed folder, so the boot reaches its script deployment.
cp -r "$(dirname "$player")/Remote" "$work/Remote"
head -c $((256 * 1024 * 1024)) /dev/urandom > "$work/packed/QN/big.bin"
strays() { find "$work/data" \( -name '*.copying' -o -name '*.tmp' \) 2>/dev/null | wc -l; }
killed=0 left=0
for i in $(seq 1 "$runs"); do
  # A newer packed script version, so every start copies the scripts again.
  printf '1.0.%s' "$i" > "$work/packed/QN/qn_version.txt"
  dotnet "$player" --headless --frames 100000 --packed "$work/packed" --data "$work/data" >/dev/null 2>&1 &
  pid=$!
  sleep "$((RANDOM % 2)).$((RANDOM % 900 + 50))"
  if kill -9 "$pid" 2>/dev/null; then killed=$((killed + 1)); fi
  wait "$pid" 2>/dev/null
  left=$((left + $(strays)))
done
dotnet "$player" --headless --frames 30 --packed "$work/packed" --data "$work/data" >/dev/null 2>&1
rc=$?
after=$(strays)
cmp -s "$work/packed/QN/big.bin" "$work/data/QN/big.bin" && whole=yes || whole=no
echo "runs $runs, killed $killed, temporary files seen after kills $left, after the clean start $after (exit $rc), scripts whole: $whole"
[ "$after" -eq 0 ] && [ "$rc" -eq 0 ] && [ "$whole" = yes ]
