#!/bin/bash
# Shared by the attack scripts (sourced, not run): builds and starts a Release room server on a free port with a log
# folder of its own, waits for its /health, stops it when the script exits, and reads its memory and open files.
# Settings (environment): SERVER_DLL=path runs another build (nothing is built then); SERVER_ARGS="..." adds options;
# SERVER_ENV="VAR=value ..." sets the server's environment.
set -euo pipefail
cd "$(dirname "${BASH_SOURCE[0]}")/../.."
server_dll=${SERVER_DLL:-src/Quorvalen.Server/bin/Release/net10.0/Quorvalen.Server.dll}
[[ -n "${SERVER_DLL:-}" ]] || dotnet build -c Release src/Quorvalen.Server -v q -nologo >/dev/null
out=$(mktemp -d "/tmp/quorvalen-attack-$(basename "$0" .sh).XXXXXX")
port=$(python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1])')
url="http://127.0.0.1:$port"
pids=()

build_load() { dotnet build -c Release bench/Quorvalen.RoomsLoad -v q -nologo >/dev/null; }
load_dll=bench/Quorvalen.RoomsLoad/bin/Release/net10.0/Quorvalen.RoomsLoad.dll

# Starts the server with the given options before SERVER_ARGS, and returns once /health answers.
start_server() {
  local extra server_env
  read -ra extra <<<"${SERVER_ARGS:-}"
  read -ra server_env <<<"${SERVER_ENV:-}"
  env "${server_env[@]}" dotnet "$server_dll" --urls "$url" "$@" "${extra[@]}" >"$out/server.log" 2>&1 &
  server=$!
  trap 'for p in "${pids[@]}"; do kill "$p" 2>/dev/null || true; done; kill -TERM $server 2>/dev/null; wait $server 2>/dev/null || true' EXIT
  for _ in $(seq 100); do curl -sf "$url/health" >/dev/null && break; sleep 0.1; done
}

rss() { awk '/VmRSS/ {printf "%.0f", $2 / 1024}' "/proc/$server/status" 2>/dev/null || echo gone; }
rss_tenths() { awk '/VmRSS/ {printf "%.1f", $2 / 1024}' "/proc/$server/status"; }
files() { ls "/proc/$server/fd" 2>/dev/null | wc -l; }
health() { curl -s -o /dev/null -w '%{http_code}' --max-time 2 "$url/health" 2>/dev/null || true; }
