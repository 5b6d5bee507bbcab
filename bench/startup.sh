#!/usr/bin/env bash
# How long the App takes from its start to the "Login" scene, beside how long the smallest ASP.NET Core app takes
# from its start to listening, started the same way (dotnet X.dll), turn about, in one run: the App as built
# (Release) and as published (Release, ReadyToRun), the minimal app as built (Release). Prints each one's median
# of N starts (default 9) and the ratios, twice: to the first frame (the boot scene running: the runtime, the ports
# and the boot's own work) and to "Login". From the first frame to "Login" the game follows its boot timeline of
# about 20 frames (a tenth of a second before the remote configuration is asked for, the loading overlay's two
# 0.06 s polls, scenes loading over two frames), which no start-up work shortens.
#   bench/startup.sh [N]
set -uo pipefail
cd "$(dirname "$0")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
runs=${1:-9}

dotnet build src/TambleChef.App -c Release -nologo -v q >/dev/null || { echo "App build failed" >&2; exit 1; }
dotnet build bench/MinimalWeb -c Release -nologo -v q >/dev/null || { echo "MinimalWeb build failed" >&2; exit 1; }
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
dotnet publish src/TambleChef.App -c Release -r linux-x64 -o "$data/published" -nologo -v q >/dev/null || { echo "App publish failed" >&2; exit 1; }
app_dll=src/TambleChef.App/bin/Release/net10.0/TambleChef.App.dll
r2r_dll=$data/published/TambleChef.App.dll
web_dll=bench/MinimalWeb/bin/Release/net10.0/MinimalWeb.dll

# Milliseconds from starting the command to its first output line that contains each pattern in turn, as
# "ms1 ms2 ...".
time_to() {
  local patterns=() start line pid out=() i=0
  while [ "$1" != "--" ]; do patterns+=("$1"); shift; done
  shift
  start=$(date +%s%N)
  coproc RUN { exec "$@" 2>&1; }
  pid=$RUN_PID
  while IFS= read -r line <&"${RUN[0]}"; do
    if [[ $line == *"${patterns[$i]}"* ]]; then
      out+=($((($(date +%s%N) - start) / 1000000)))
      i=$((i + 1))
      [ "$i" -eq "${#patterns[@]}" ] && break
    fi
  done
  kill "$pid" 2>/dev/null
  wait "$pid" 2>/dev/null
  if [ "$i" -lt "${#patterns[@]}" ]; then
    echo "never saw \"${patterns[$i]}\" from $*" >&2
    return 1
  fi
  echo "${out[*]}"
}

median() { sort -n | awk '{ v[NR] = $1 } END { print (NR % 2) ? v[(NR + 1) / 2] : int((v[NR / 2] + v[NR / 2 + 1]) / 2) }'; }

boot="[app] scene: Boot"
login="[app] scene: Login"

# One start of each first, unmeasured: the files are then in the page cache for both.
time_to "Now listening on" -- dotnet "$web_dll" --urls http://127.0.0.1:0 >/dev/null || exit 1
time_to "$boot" "$login" -- dotnet "$app_dll" --data "$data/warm" --port 0 >/dev/null || exit 1
time_to "$boot" "$login" -- dotnet "$r2r_dll" --data "$data/warm2" --port 0 >/dev/null || exit 1

# A new player each start: a fresh data folder.
web=() app_boot=() app=() r2r_boot=() r2r=()
for ((i = 0; i < runs; i++)); do
  web+=("$(time_to "Now listening on" -- dotnet "$web_dll" --urls http://127.0.0.1:0)") || exit 1
  rm -rf "$data/new"
  read -r b l <<<"$(time_to "$boot" "$login" -- dotnet "$app_dll" --data "$data/new" --port 0)" || exit 1
  app_boot+=("$b"); app+=("$l")
  rm -rf "$data/new"
  read -r b l <<<"$(time_to "$boot" "$login" -- dotnet "$r2r_dll" --data "$data/new" --port 0)" || exit 1
  r2r_boot+=("$b"); r2r+=("$l")
done

med() { printf '%s\n' "$@" | median; }
web_ms=$(med "${web[@]}")
app_boot_ms=$(med "${app_boot[@]}"); app_ms=$(med "${app[@]}")
r2r_boot_ms=$(med "${r2r_boot[@]}"); r2r_ms=$(med "${r2r[@]}")
echo "minimal ASP.NET Core app, start to listening:        ${web_ms} ms (median of $runs: ${web[*]})"
echo "TambleChef built, start to the first frame:          ${app_boot_ms} ms (${app_boot[*]})"
echo "TambleChef built, start to \"Login\":                 ${app_ms} ms (${app[*]})"
echo "TambleChef published (ReadyToRun), to first frame:   ${r2r_boot_ms} ms (${r2r_boot[*]})"
echo "TambleChef published (ReadyToRun), to \"Login\":      ${r2r_ms} ms (${r2r[*]})"
awk -v ab="$app_boot_ms" -v a="$app_ms" -v rb="$r2r_boot_ms" -v r="$r2r_ms" -v w="$web_ms" 'BEGIN {
  printf "ratio to the first frame: built %.2f, published %.2f\n", ab / w, rb / w
  printf "ratio to \"Login\": built %.2f, published %.2f\n", a / w, r / w
  printf "first frame to \"Login\" (the boot timeline): built %d ms, published %d ms\n", a - ab, r - rb }'
