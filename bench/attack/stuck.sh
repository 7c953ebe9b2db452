#!/bin/bash
# What clients that stop reading cost a Release room server: PAIRS rooms whose reader never reads while its partner
# sends MESSAGES messages of 40 long calls (stuck.py). Prints the server's resident memory and the bytes its sockets
# hold in the kernel's send queues (ss), before and while the readers are stuck, per stuck reader.
# Usage: bench/attack/stuck.sh [PAIRS, default 200] [MESSAGES, default 4: held just under the cap; 8 goes past it]
#        [EVERY seconds, default 0: the senders then go on with a message that often, within the rates]
# SERVER_DLL=path runs another build; SERVER_ARGS="..." adds options; SERVER_ENV="VAR=value ..." sets the server's
# environment (DOTNET_gcServer=0 DOTNET_GCgen0size=0x200000 keeps garbage from swelling the resident figure).
set -euo pipefail
cd "$(dirname "$0")/../.."
pairs=${1:-200}; messages=${2:-4}; every=${3:-0}
server_dll=${SERVER_DLL:-src/Quorvalen.Server/bin/Release/net10.0/Quorvalen.Server.dll}
[[ -n "${SERVER_DLL:-}" ]] || dotnet build -c Release src/Quorvalen.Server -v q -nologo >/dev/null
out=$(mktemp -d /tmp/quorvalen-attack-stuck.XXXXXX)
port=$(python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1])')
url="http://127.0.0.1:$port"
read -ra extra <<<"${SERVER_ARGS:-}"
read -ra server_env <<<"${SERVER_ENV:-}"
# Every client comes from one /24: its rate of new sockets and its cap are lifted, as in run.sh, or the last pairs are refused.
env "${server_env[@]}" dotnet "$server_dll" --urls "$url" --new-connections-per-prefix 0 --max-connections-per-prefix 40000 "${extra[@]}" >"$out/server.log" 2>&1 &
server=$!
trap 'kill -TERM $server 2>/dev/null; wait $server 2>/dev/null || true' EXIT
for _ in $(seq 100); do curl -sf "$url/health" >/dev/null && break; sleep 0.1; done
rss() { awk '/VmRSS/ {printf "%.1f", $2 / 1024}' "/proc/$server/status"; }
# Bytes waiting in the send queues of the server's sockets (the second column of ss for its port).
sendq() { ss -tn state established "( sport = :$port )" | awk 'NR > 1 {s += $2} END {printf "%.1f", s / 1048576}'; }
python3 bench/attack/stuck.py --url "$url" --pairs "$pairs" --messages "$messages" --every "$every" --seconds 15 --from 127.0.0.2-250 >"$out/stuck.log" 2>&1 &
stuck=$!
until grep -q "pairs in their rooms" "$out/stuck.log" 2>/dev/null || ! kill -0 $stuck 2>/dev/null; do sleep 0.2; done
sleep 1
before_rss=$(rss); before_q=$(sendq)
echo "$pairs pairs connected: server RSS $before_rss MB, send queues $before_q MB"
until grep -q "^sent" "$out/stuck.log" 2>/dev/null || ! kill -0 $stuck 2>/dev/null; do sleep 0.2; done
peak_rss=$before_rss; peak_q=$before_q
for _ in $(seq 14); do
  sleep 1
  r=$(rss); q=$(sendq)
  echo "  stuck: server RSS $r MB, send queues $q MB"
  peak_rss=$(python3 -c "print(max($peak_rss, $r))"); peak_q=$(python3 -c "print(max($peak_q, $q))")
done
wait $stuck || true
grep summary "$out/stuck.log" || tail -3 "$out/stuck.log"
python3 -c "print(f'per stuck reader: {($peak_rss - $before_rss) * 1024 / $pairs:.0f} KiB more resident memory, {($peak_q - $before_q) * 1024 / $pairs:.0f} KiB more in the send queues')"
{ grep -c OutboundOverflow "$out/server.log" || true; } | sed 's/^/server: readers cut for not reading: /'
