#!/bin/bash
# Starts a Release room server, runs the load generator against it, stops the server.
# Usage: bench/Quorvalen.RoomsLoad/run.sh CLIENTS [SECONDS] [GENERATORS] [extra load options, e.g. --protocol json]
#        bench/Quorvalen.RoomsLoad/run.sh 0 0 1 --crossing 50    (50 pairs that start their search at one instant)
#        bench/Quorvalen.RoomsLoad/run.sh 0 0 1 --memory 4000    (server memory per idle connection and per room of two)
#        bench/Quorvalen.RoomsLoad/run.sh 0 20 1 --attack 100    (an honest pair's round trips while 100 hostile clients
#                                                                flood, buffer and churn; --attack 0 for its baseline,
#                                                                --attack-kinds f, b or c for one kind alone)
# SERVER_CPUS=0-1 pins the server to two cores for a figure per core.
# Every generator connects from 127.0.0.1, so the server's caps per address and per prefix, its rate of new sockets
# and of health checks are lifted for the run.
# Each process needs a file descriptor per connection: with a hard limit of N open files, one server takes
# fewer than N clients, and the clients are split over GENERATORS processes.
# The server listens on a free port; the logs go to a directory of the run's own (printed; LOGS=dir to choose it).
set -euo pipefail
cd "$(dirname "$0")/../.."
clients=${1:-1000}; seconds=${2:-30}; generators=${3:-1}; shift $(( $# > 3 ? 3 : $# ))
ulimit -n 200000 2>/dev/null || ulimit -n "$(ulimit -Hn)"
echo "open files per process: $(ulimit -n)"
port=$(python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1])')
logs=${LOGS:-$(mktemp -d /tmp/quorvalen-load.XXXXXX)}
mkdir -p "$logs"
echo "logs in $logs"
# The server and the generator turn thread-pool spinning off in their runtime configuration (see the csproj).
# The server gets 8 cores of its own (SERVER_CPUS), the generators the rest, so they do not share cores.
cores=$(nproc)
server_cpus=${SERVER_CPUS:-0-7}
generator_cpus=${GENERATOR_CPUS:-8-$((cores - 1))}
# SERVER=relay runs the bare SignalR relay of bench/Quorvalen.BareRelay instead of the room server.
server_project=src/Quorvalen.Server; server_dll=Quorvalen.Server.dll
if [[ "${SERVER:-rooms}" == relay ]]; then server_project=bench/Quorvalen.BareRelay; server_dll=Quorvalen.BareRelay.dll; fi
# SERVER_DLL=path runs that build of the server (a baseline kept aside), LOAD_DLL=path that build of the generator.
server_path=${SERVER_DLL:-$server_project/bin/Release/net10.0/$server_dll}
load_path=${LOAD_DLL:-bench/Quorvalen.RoomsLoad/bin/Release/net10.0/Quorvalen.RoomsLoad.dll}
[[ -n "${SERVER_DLL:-}" ]] || dotnet build -c Release "$server_project" -v q -nologo >/dev/null
[[ -n "${LOAD_DLL:-}" ]] || dotnet build -c Release bench/Quorvalen.RoomsLoad -v q -nologo >/dev/null
# SERVER_ENV="DOTNET_GCgen0size=0x4000000 ..." for the server alone (not the generator).
server_env=(); [[ -n "${SERVER_ENV:-}" ]] && read -ra server_env <<<"$SERVER_ENV"
env DOTNET_PerfMapEnabled=${PERFMAP:-0} "${server_env[@]}" taskset -c "$server_cpus" dotnet "$server_path" --urls "http://127.0.0.1:$port" \
  --max-connections 40000 --max-connections-per-address 40000 --max-connections-per-prefix 40000 --new-connections-per-prefix 0 \
  --health-checks-per-second 0 >"$logs/server.log" 2>&1 &
server=$!
trap 'kill -TERM $server 2>/dev/null; wait $server 2>/dev/null || true' EXIT
for _ in $(seq 100); do curl -sf "http://127.0.0.1:$port/health" >/dev/null && break; sleep 0.1; done
kill -0 "$server" || { echo "the server did not start"; exit 1; }
pids=()
for g in $(seq "$generators"); do
  taskset -c "$generator_cpus" dotnet "$load_path" \
    --server "http://127.0.0.1:$port" --clients $((clients / generators)) --seconds "$seconds" --server-pid "$server" --pool "Quorvalen$g" "$@" \
    >"$logs/load-$g.log" 2>&1 &
  pids+=($!)
done
# A generator that missed its goal (or failed) exits non-zero, and so does this script, after the logs.
status=0
for p in "${pids[@]}"; do wait "$p" || { echo "generator $p failed or missed its goal"; status=1; }; done
for g in $(seq "$generators"); do echo "== generator $g"; cat "$logs/load-$g.log"; done
exit $status
