#!/bin/sh
# CPU of the level sweep: every stage of every level at the intended upgrades, each stage a world of its own, frame
# by frame, the thin ones on more seeds. Prints the CPU seconds of the whole test run (build excluded), the stages
# played and the CPU a stage.
# TAMBLECHEF_SWEEP_LEVEL1=1 adds the run at upgrade level 1.
set -e
cd "$(dirname "$0")/.."
dotnet build tests/TambleChef.Tests -c Release -v q -nologo >/dev/null
out=$(mktemp)
/usr/bin/time -f "%U %S %e" -o "$out.time" dotnet test tests/TambleChef.Tests -c Release --no-build --filter "FullyQualifiedName~SweepTests" >"$out" 2>&1 || { cat "$out"; exit 1; }
grep -E "Passed!|Failed!" "$out"
levels=$(cat TestResults/sweep/sweep_*_intended.md | grep -c '^| [0-9]*-[0-9]* |')
more=$(cat TestResults/sweep/sweep_*_seeds.md | sed -n 's/.*: \([0-9]*\) plays on other seeds.*/\1/p' | awk '{ n += $1 } END { print n + 0 }')
stages=$((levels * 3 + more))
[ "${TAMBLECHEF_SWEEP_LEVEL1:-}" = "1" ] && stages=$((stages * 2))
read user sys wall <"$out.time"
awk -v u="$user" -v s="$sys" -v w="$wall" -v n="$stages" -v l="$levels" 'BEGIN {
  printf "levels %d, stages played %d: CPU %.1f s (user %.1f + sys %.1f), wall %.1f s, %.0f ms CPU a stage\n", l, n, u+s, u, s, w, (u+s)*1000/n }'
rm -f "$out" "$out.time"
