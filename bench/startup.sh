#!/usr/bin/env bash
# How long the App takes from its start to the "Login" scene, beside how long the smallest ASP.NET Core app takes
# from its start to listening, started the same way (dotnet X.dll), turn about, in one run: the App as built
# (Release) and as published (Release, ReadyToRun), the minimal app as built (Release). Prints each one's median
# of N starts (default 9) and the ratios.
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

# Milliseconds from starting the command to its first output line that contains the pattern.
time_to() {
  local pattern=$1 start end line
  shift
  start=$(date +%s%N)
  coproc RUN { exec "$@" 2>&1; }
  local pid=$RUN_PID
  end=""
  while IFS= read -r line <&"${RUN[0]}"; do
    if [[ $line == *"$pattern"* ]]; then
      end=$(date +%s%N)
      break
    fi
  done
  kill "$pid" 2>/dev/null
  wait "$pid" 2>/dev/null
  if [ -z "$end" ]; then
    echo "never saw \"$pattern\" from $*" >&2
    return 1
  fi
  echo $(((end - start) / 1000000))
}

median() { sort -n | awk '{ v[NR] = $1 } END { print (NR % 2) ? v[(NR + 1) / 2] : int((v[NR / 2] + v[NR / 2 + 1]) / 2) }'; }

# One start of each first, unmeasured: the files are then in the page cache for both.
time_to "Now listening on" dotnet "$web_dll" --urls http://127.0.0.1:0 >/dev/null || exit 1
time_to "[app] scene: Login" dotnet "$app_dll" --data "$data/warm" --port 0 >/dev/null || exit 1
time_to "[app] scene: Login" dotnet "$r2r_dll" --data "$data/warm2" --port 0 >/dev/null || exit 1

# A new player each start: a fresh data folder.
web=() app=() r2r=()
for ((i = 0; i < runs; i++)); do
  web+=("$(time_to "Now listening on" dotnet "$web_dll" --urls http://127.0.0.1:0)") || exit 1
  rm -rf "$data/new"
  app+=("$(time_to "[app] scene: Login" dotnet "$app_dll" --data "$data/new" --port 0)") || exit 1
  rm -rf "$data/new"
  r2r+=("$(time_to "[app] scene: Login" dotnet "$r2r_dll" --data "$data/new" --port 0)") || exit 1
done

web_ms=$(printf '%s\n' "${web[@]}" | median)
app_ms=$(printf '%s\n' "${app[@]}" | median)
r2r_ms=$(printf '%s\n' "${r2r[@]}" | median)
echo "minimal ASP.NET Core app, start to listening:     ${web_ms} ms (median of $runs: ${web[*]})"
echo "TambleChef built, start to \"Login\":              ${app_ms} ms (median of $runs: ${app[*]})"
echo "TambleChef published (ReadyToRun), to \"Login\":   ${r2r_ms} ms (median of $runs: ${r2r[*]})"
awk -v a="$app_ms" -v r="$r2r_ms" -v w="$web_ms" 'BEGIN { printf "ratio built: %.2f, published: %.2f\n", a / w, r / w }'
