#!/usr/bin/env bash
# Interoperability run, outside CI: the identity emulator of the hosted service's command-line tools (npm
# firebase-tools, auth emulator only, a demo- project) and a REST realtime-database server (npm firebase-server),
# both installed from npm into a temporary folder, then two Apps played against them (bench/TambleChef.Interop).
# The servers and the Apps run in a network namespace of their own that has only the loopback interface, so nothing
# of the run leaves this machine. Needs root (for the namespace), node and npm, and the .NET SDK.
#
#   bash bench/interop.sh            # KEEP=1 keeps the temporary folder
set -euo pipefail

repo=$(cd "$(dirname "$0")/.." && pwd)
work=$(mktemp -d /tmp/tamblechef-interop.XXXXXX)
auth_port=${AUTH_PORT:-9099}
db_port=${DB_PORT:-9000}
project=demo-tamblechef


cleanup() {
  if [ "${KEEP:-0}" = 1 ]; then echo "kept $work"; else rm -rf "$work"; fi
}
trap cleanup EXIT

step() { printf '\n== %s\n' "$*"; }

step "installing firebase-tools and firebase-server from npm into $work/npm"
mkdir -p "$work/npm"
cd "$work/npm"
npm init -y >/dev/null
# firebase-server asks for "firebase >= 5", which takes the newest SDK; it needs one that still has a CommonJS entry.
npm install --no-audit --no-fund --loglevel=error firebase-tools@15.34.2 firebase-server@1.1.0 firebase@8.10.1 >"$work/npm-install.log" 2>&1 \
  || { cat "$work/npm-install.log"; exit 1; }
echo "firebase-tools $(node -p 'require("firebase-tools/package.json").version'), firebase-server $(node -p 'require("firebase-server/package.json").version'), firebase SDK $(node -p 'require("firebase/package.json").version')"

step "building the Apps' driver"
dotnet build -c Release -v q -nologo "$repo/bench/TambleChef.Interop/TambleChef.Interop.csproj" >"$work/build.log" 2>&1 \
  || { tail -30 "$work/build.log"; exit 1; }
driver="$repo/bench/TambleChef.Interop/bin/Release/net10.0/TambleChef.Interop.dll"
echo "built $driver"

# The emulator's project folder and a home of its own: no update check, and its once-a-day notice taken as fetched,
# so it asks nothing of the network. A "java" first on its PATH tells whether it ever starts one.
mkdir -p "$work/project" "$work/home/.config/configstore" "$work/bin"
cat >"$work/project/firebase.json" <<EOF
{ "emulators": { "singleProjectMode": true, "ui": { "enabled": false },
  "auth": { "host": "127.0.0.1", "port": $auth_port },
  "hub": { "host": "127.0.0.1", "port": $((auth_port + 301)) },
  "logging": { "host": "127.0.0.1", "port": $((auth_port + 302)) } } }
EOF
printf '{"usage":false,"motd":{"fetched":%s000}}\n' "$(date +%s)" >"$work/home/.config/configstore/firebase-tools.json"
printf '#!/bin/sh\necho "java was started: $*" >>%s/java-calls.log\nexit 1\n' "$work" >"$work/bin/java"
chmod +x "$work/bin/java"

step "starting the servers on loopback in a namespace with no other network, and the run"
cat >"$work/run.sh" <<EOF
set -euo pipefail
ip link set lo up
ip -brief address
cd "$work/project"
HOME="$work/home" PATH="$work/bin:\$PATH" NO_UPDATE_NOTIFIER=1 \
  "$work/npm/node_modules/.bin/firebase" emulators:start --only auth --project $project >"$work/auth.log" 2>&1 &
echo \$! >"$work/auth.pid"
"$work/npm/node_modules/.bin/firebase-server" --rest --port $db_port --address 127.0.0.1 >"$work/db.log" 2>&1 &
echo \$! >"$work/db.pid"
trap 'kill \$(cat "$work/auth.pid") \$(cat "$work/db.pid") 2>/dev/null || true' EXIT
for i in \$(seq 1 60); do
  curl -s -o /dev/null "http://127.0.0.1:$auth_port/" && curl -s -o /dev/null "http://127.0.0.1:$db_port/.json" && break
  sleep 1
done
echo "auth emulator: \$(grep -o 'All emulators ready' "$work/auth.log" || echo 'not ready'); java started: \$(cat "$work/java-calls.log" 2>/dev/null || echo never)"
echo "database: \$(grep -o 'Listening on.*' "$work/db.log" | tr -d '\033' || echo 'not listening')"
echo "database ETag (X-Firebase-ETag: true on GET): \$(curl -s -D - -o /dev/null -H 'X-Firebase-ETag: true' "http://127.0.0.1:$db_port/probe.json" | grep -i '^etag' | tr -d '\r' || echo 'none sent')"
echo "refresh under the accounts' base: \$(curl -s -X POST -d 'grant_type=refresh_token&refresh_token=x' "http://127.0.0.1:$auth_port/identitytoolkit.googleapis.com/v1/token?key=k" | tr -s ' \n' ' ' | head -c 70)"
echo "refresh under the token base:     \$(curl -s -X POST -d 'grant_type=refresh_token&refresh_token=x' "http://127.0.0.1:$auth_port/securetoken.googleapis.com/v1/token?key=k" | tr -s ' \n' ' ' | head -c 70)"
echo
dotnet "$driver" \
  --auth-url "http://127.0.0.1:$auth_port/identitytoolkit.googleapis.com" \
  --token-url "http://127.0.0.1:$auth_port/securetoken.googleapis.com" \
  --cloud-url "http://127.0.0.1:$db_port" \
  --work "$work/apps"
EOF
status=0
unshare --net bash "$work/run.sh" || status=$?
if [ -s "$work/java-calls.log" ]; then echo "the emulator started java:"; cat "$work/java-calls.log"; fi
exit $status
