#!/usr/bin/env python3
"""Room-server connections spoken by hand: a WebSocket at /rooms, the SignalR JSON handshake and a Hello, then an
empty Submit every 10 s so that the server's idle limit does not close them.

  hold     open --count connections from the --from addresses within --within seconds and hold them; prints each
           second how many were welcomed, refused (and with which HTTP status) or closed later
  reconnect  --count connections, each greeted, then cut without a word (a reset) and opened again at once, over and
           over for --seconds: how many of the reopenings the server refused (a refused one tries again 10 ms later),
           and how long after its reset each was welcomed again
  one      a single connection (a newcomer): prints how long its Welcome took, or why it got none

usage: slots.py --url http://127.0.0.1:PORT --mode hold --count 10000 --from 127.0.0.2-161 [--seconds 30]
--from takes an address or a range of the last byte (127.0.0.2-161); the connections are bound to them in turn.
"""
import argparse
import base64
import ipaddress
import multiprocessing
import os
import resource
import selectors
import socket
import struct
import sys
import time
from urllib.parse import urlparse

RS = b"\x1e"
HANDSHAKE = b'{"protocol":"json","version":1}' + RS
HELLO = b'{"type":1,"target":"Hello","arguments":[{"version":"1.2"}]}' + RS
EMPTY_SUBMIT = b'{"type":1,"target":"Submit","arguments":[{}]}' + RS
FIELDS = ["tried", "welcomed", "open", "refused_http", "refused_socket", "closed_later", "reopened", "reopen_refused"]


def sources(given):
    if "-" in given:
        first, last = given.rsplit("-", 1)
        start = ipaddress.ip_address(first)
        return [str(start + i) for i in range(int(last) - int(str(start).split(".")[-1]) + 1)]
    return [given]


def frame(payload, opcode=1):
    """A masked client frame."""
    mask = os.urandom(4)
    head = bytes([0x80 | opcode])
    n = len(payload)
    if n < 126:
        head += bytes([0x80 | n])
    elif n < 65536:
        head += bytes([0x80 | 126]) + struct.pack(">H", n)
    else:
        head += bytes([0x80 | 127]) + struct.pack(">Q", n)
    return head + mask + bytes(b ^ mask[i % 4] for i, b in enumerate(payload))


class Conn:
    """One connection's state machine, driven by the selector."""

    def __init__(self, source, target, host):
        self.sock = socket.socket(socket.AF_INET, socket.SOCK_STREAM)
        self.sock.setsockopt(socket.IPPROTO_TCP, socket.TCP_NODELAY, 1)
        if source != "0":
            self.sock.bind((source, 0))
        self.sock.setblocking(False)
        self.sock.connect_ex(target)
        self.host = host
        self.phase = "connecting"
        self.buffer = b""
        self.started = time.time()
        self.welcomed_at = None
        self.next_submit = 0.0
        self.status = None

    def upgrade_request(self):
        key = base64.b64encode(os.urandom(16)).decode()
        return (f"GET /rooms HTTP/1.1\r\nHost: {self.host}\r\nUpgrade: websocket\r\nConnection: Upgrade\r\n"
                f"Sec-WebSocket-Key: {key}\r\nSec-WebSocket-Version: 13\r\n\r\n").encode()

    def frames(self):
        """Server frames complete in the buffer: (opcode, payload)."""
        out = []
        while len(self.buffer) >= 2:
            b0, b1 = self.buffer[0], self.buffer[1]
            n = b1 & 0x7F
            at = 2
            if n == 126:
                if len(self.buffer) < 4:
                    break
                n = struct.unpack(">H", self.buffer[2:4])[0]
                at = 4
            elif n == 127:
                if len(self.buffer) < 10:
                    break
                n = struct.unpack(">Q", self.buffer[2:10])[0]
                at = 10
            if len(self.buffer) < at + n:
                break
            out.append((b0 & 0x0F, self.buffer[at:at + n]))
            self.buffer = self.buffer[at + n:]
        return out

    def reset(self):
        """Cut without a close: the peer sees a reset."""
        self.sock.setsockopt(socket.SOL_SOCKET, socket.SO_LINGER, struct.pack("ii", 1, 0))
        self.sock.close()


# The HTTP status of the last refused upgrade in this process (for the newcomer's line).
last_status = [""]


def worker(index, args, counts, start_at):
    soft, hard = resource.getrlimit(resource.RLIMIT_NOFILE)
    resource.setrlimit(resource.RLIMIT_NOFILE, (hard, hard))
    url = urlparse(args.url)
    target = (url.hostname, url.port)
    host = f"{url.hostname}:{url.port}"
    mine = args.count // args.workers + (1 if index < args.count % args.workers else 0)
    addresses = sources(args.source)
    selector = selectors.DefaultSelector()
    conns = {}
    made = 0
    retries = []

    def add(field, amount=1):
        counts[FIELDS.index(field)] += amount

    def open_one(reopening=False, cut_at=None):
        nonlocal made
        source = addresses[(index + made * args.workers) % len(addresses)]
        made += 1
        add("reopened" if reopening else "tried")
        try:
            conn = Conn(source, target, host)
        except OSError:
            add("reopen_refused" if reopening else "refused_socket")
            if reopening:
                retries.append((time.time() + 0.01, cut_at))
            return
        conn.reopening = reopening
        conn.cut_at = cut_at
        conns[conn.sock] = conn
        selector.register(conn.sock, selectors.EVENT_WRITE)

    def drop(conn, field):
        try:
            selector.unregister(conn.sock)
        except (KeyError, ValueError):
            pass
        conns.pop(conn.sock, None)
        conn.sock.close()
        if conn.welcomed_at is not None:
            add("open", -1)
        if field:
            add(field)
        if field == "reopen_refused" and args.mode == "reconnect":
            retries.append((time.time() + 0.01, conn.cut_at))

    while time.time() < start_at:
        time.sleep(0.01)
    end = start_at + args.seconds
    while time.time() < end:
        now = time.time()
        due = min(mine, int(mine * (now - start_at) / args.within) + 1) if args.within > 0 else mine
        while made < due and args.mode != "reconnect" or (args.mode == "reconnect" and made < mine):
            open_one()
        for key, _ in selector.select(timeout=0.05):
            conn = conns.get(key.fileobj)
            if conn is None:
                continue
            try:
                if conn.phase == "connecting":
                    if conn.sock.getsockopt(socket.SOL_SOCKET, socket.SO_ERROR) != 0:
                        drop(conn, "reopen_refused" if conn.reopening else "refused_socket")
                        continue
                    conn.sock.send(conn.upgrade_request())
                    conn.phase = "upgrading"
                    selector.modify(conn.sock, selectors.EVENT_READ)
                    continue
                data = conn.sock.recv(65536)
            except OSError:
                data = b""
            if not data:
                field = ("reopen_refused" if conn.reopening else "refused_socket") if conn.welcomed_at is None else "closed_later"
                drop(conn, field)
                continue
            conn.buffer += data
            if conn.phase == "upgrading":
                end_of_head = conn.buffer.find(b"\r\n\r\n")
                if end_of_head < 0:
                    continue
                status = conn.buffer[9:12].decode(errors="replace")
                conn.buffer = conn.buffer[end_of_head + 4:]
                if status != "101":
                    conn.status = status
                    last_status[0] = status
                    drop(conn, "reopen_refused" if conn.reopening else "refused_http")
                    if not conn.reopening:
                        add_status(counts_status, status)
                    continue
                conn.sock.send(frame(HANDSHAKE) + frame(HELLO))
                conn.phase = "greeting"
            for opcode, payload in conn.frames():
                if opcode == 8:
                    drop(conn, "closed_later" if conn.welcomed_at is not None else ("reopen_refused" if conn.reopening else "refused_http"))
                    break
                if conn.phase == "greeting" and b'"kind":1' in payload:
                    conn.phase = "open"
                    conn.welcomed_at = time.time()
                    conn.next_submit = conn.welcomed_at + 10
                    add("open")
                    if not conn.reopening:
                        add("welcomed")
                    else:
                        delays[min(len(delays) - 1, int(1000 * (conn.welcomed_at - conn.cut_at)))] += 1
                    if args.mode == "one":
                        print(f"welcomed after {1000 * (conn.welcomed_at - conn.started):.1f} ms", flush=True)
                        conn.sock.close()
                        return
        now = time.time()
        for conn in list(conns.values()):
            if conn.phase != "open":
                continue
            if args.mode == "reconnect":
                try:
                    selector.unregister(conn.sock)
                except (KeyError, ValueError):
                    pass
                conns.pop(conn.sock, None)
                add("open", -1)
                conn.reset()
                open_one(reopening=True, cut_at=time.time())
            elif now >= conn.next_submit:
                conn.next_submit = now + 10
                try:
                    conn.sock.send(frame(EMPTY_SUBMIT))
                except OSError:
                    drop(conn, "closed_later")
        due_now = [r for r in retries if r[0] <= now]
        if due_now:
            retries[:] = [r for r in retries if r[0] > now]
            for _, cut_at in due_now:
                open_one(reopening=True, cut_at=cut_at)
        if args.mode == "one" and not conns:
            break
    if args.mode == "one" and made and counts[FIELDS.index("welcomed")] == 0:
        refused = "an HTTP refusal " + conn_status if (conn_status := last_status[0]) else "the socket closed at once"
        print(f"no welcome: {refused}", flush=True)
    for conn in list(conns.values()):
        conn.sock.close()


counts_status = None
# Milliseconds from a reset to the next welcome on its place, as a histogram (the last bucket: that long or longer).
delays = None


def add_status(table, status):
    if table is not None:
        try:
            table[int(status)] += 1
        except ValueError:
            pass


def main():
    global counts_status, delays
    parser = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    parser.add_argument("--url", required=True)
    parser.add_argument("--mode", choices=["hold", "reconnect", "one"], default="hold")
    parser.add_argument("--count", type=int, default=1)
    parser.add_argument("--within", type=float, default=2.0)
    parser.add_argument("--seconds", type=float, default=30.0, help="how long to hold (one: how long to wait for a welcome)")
    parser.add_argument("--from", dest="source", default="0")
    parser.add_argument("--workers", type=int, default=0)
    args = parser.parse_args()
    if args.mode == "one":
        args.count, args.workers = 1, 1
    if args.workers <= 0:
        args.workers = max(1, args.count // 5000 + (1 if args.count % 5000 else 0))
    counts = [multiprocessing.Array("q", len(FIELDS)) for _ in range(args.workers)]
    counts_status = multiprocessing.Array("q", 600)
    delays = multiprocessing.Array("q", 10001)
    start_at = time.time() + 0.3
    workers = [multiprocessing.Process(target=worker, args=(i, args, counts[i], start_at)) for i in range(args.workers)]
    for w in workers:
        w.start()
    while any(w.is_alive() for w in workers):
        time.sleep(1 if args.mode != "one" else 0.05)
        if args.mode != "one":
            totals = [sum(c[i] for c in counts) for i in range(len(FIELDS))]
            print(f"{time.time() - start_at:5.1f} s  " + "  ".join(f"{n} {v}" for n, v in zip(FIELDS, totals)), flush=True)
    totals = [sum(c[i] for c in counts) for i in range(len(FIELDS))]
    if args.mode == "one":
        return 0 if totals[FIELDS.index("welcomed")] else 1
    statuses = ", ".join(f"HTTP {s}: {counts_status[s]}" for s in range(600) if counts_status[s])
    print(f"summary: {args.mode} x {args.count} from {args.source}: " + ", ".join(f"{n} {v}" for n, v in zip(FIELDS, totals))
          + (f"; refusals {statuses}" if statuses else ""), flush=True)
    if args.mode == "reconnect" and totals[FIELDS.index("reopened")]:
        print(f"reopenings refused: {100.0 * totals[FIELDS.index('reopen_refused')] / totals[FIELDS.index('reopened')]:.1f} %", flush=True)
        total = sum(delays)
        def percentile(p):
            seen = 0
            for ms, n in enumerate(delays):
                seen += n
                if seen >= total * p and seen:
                    return ms
            return float("nan")
        if total:
            print(f"reset to welcome again: p50 {percentile(0.5)} ms, p99 {percentile(0.99)} ms, max {percentile(1.0)} ms over {total}", flush=True)


if __name__ == "__main__":
    sys.exit(main())
