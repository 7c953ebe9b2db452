#!/bin/bash
# SIGTERM to a room server with CLIENTS connected: how many of them get the shutdown notice.
# Usage: bench/Quorvalen.RoomsLoad/shutdown.sh [CLIENTS]
set -euo pipefail
cd "$(dirname "$0")/../.."
clients=${1:-50}
port=$(python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1])')
logs=$(mktemp -d /tmp/quorvalen-shutdown.XXXXXX)
dotnet build -c Release src/Quorvalen.Server -v q -nologo >/dev/null
dotnet build -c Release bench/Quorvalen.RoomsLoad -v q -nologo >/dev/null
dotnet src/Quorvalen.Server/bin/Release/net10.0/Quorvalen.Server.dll --urls "http://127.0.0.1:$port" \
  --max-connections-per-address 40000 --max-connections-per-prefix 40000 --new-connections-per-prefix 0 >"$logs/server.log" 2>&1 &
server=$!
trap 'kill -TERM $server 2>/dev/null || true' EXIT
for _ in $(seq 100); do curl -sf "http://127.0.0.1:$port/health" >/dev/null && break; sleep 0.1; done
log="$logs/watch.log"
dotnet bench/Quorvalen.RoomsLoad/bin/Release/net10.0/Quorvalen.RoomsLoad.dll --server "http://127.0.0.1:$port" --watch-shutdown "$clients" >"$log" 2>&1 &
watcher=$!
for _ in $(seq 600); do grep -q "in rooms" "$log" && break; sleep 0.1; done
kill -TERM "$server"
wait "$server" || true
wait "$watcher"
cat "$log"
grep -c "closed (ServerShutdown)" "$logs/server.log" | sed "s/^/server: closing notices sent: /"
