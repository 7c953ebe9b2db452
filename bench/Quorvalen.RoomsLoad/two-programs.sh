#!/bin/bash
# Two headless games started at the same instant against one room server, TRIES times: do they meet?
# They met when each report names the other as its opponent (the one to quit first leaves the room first).
# Usage: bench/Quorvalen.RoomsLoad/two-programs.sh [TRIES]
set -euo pipefail
cd "$(dirname "$0")/../.."
tries=${1:-10}
port=$(python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1])')
logs=$(mktemp -d /tmp/quorvalen-two-programs.XXXXXX)
dotnet build -c Release src/Quorvalen.Server -v q -nologo >/dev/null
dotnet build -c Release src/Quorvalen.Desktop -v q -nologo >/dev/null
dotnet src/Quorvalen.Server/bin/Release/net10.0/Quorvalen.Server.dll --urls "http://127.0.0.1:$port" >"$logs/server.log" 2>&1 &
server=$!
trap 'kill -TERM $server 2>/dev/null || true' EXIT
for _ in $(seq 100); do curl -sf "http://127.0.0.1:$port/health" >/dev/null && break; sleep 0.1; done
game=src/Quorvalen.Desktop/bin/Release/net10.0/Quorvalen.Desktop.dll
met=0
for t in $(seq "$tries"); do
  dir=$(mktemp -d)
  for who in a b; do
    XDG_CONFIG_HOME="$dir/$who" dotnet "$game" --headless --fast --server "http://127.0.0.1:$port" --scene GamePlayScene \
      --quit-after 3000 --report "$dir/$who.json" >"$dir/$who.log" 2>&1 &
  done
  wait %2 %3 2>/dev/null || wait
  players=$(python3 -c "import json; r=[json.load(open('$dir/'+w+'.json')) for w in 'ab']; print('met' if r[0].get('nameOpponent') and r[1].get('nameOpponent') else 'apart', r[0].get('nameOpponent'), r[1].get('nameOpponent'))")
  echo "try $t: $players"
  [[ "$players" == met* ]] && met=$((met + 1))
  rm -rf "$dir"
done
echo "$met of $tries tries met"
