#!/bin/bash
# What clients that stop reading cost a Release room server: PAIRS rooms whose reader never reads while its partner
# sends MESSAGES messages of 40 long calls (stuck.py). Prints the server's resident memory and the bytes its sockets
# hold in the kernel's send queues (ss), before and while the readers are stuck, per stuck reader.
# Usage: bench/attack/stuck.sh [PAIRS, default 200] [MESSAGES, default 4: held just under the cap; 8 goes past it]
#        [EVERY seconds, default 0: the senders then go on with a message that often, within the rates]
# SERVER_DLL=path runs another build; SERVER_ARGS="..." adds options; SERVER_ENV="VAR=value ..." sets the server's
# environment (DOTNET_gcServer=0 DOTNET_GCgen0size=0x200000 keeps garbage from swelling the resident figure).
set -euo pipefail
pairs=${1:-200}; messages=${2:-4}; every=${3:-0}
source "$(dirname "$0")/common.sh"
# Every client comes from one /24: its rate of new sockets and its cap are lifted, as in run.sh, or the last pairs are refused.
start_server --new-connections-per-prefix 0 --max-connections-per-prefix 40000
rss() { rss_tenths; }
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
