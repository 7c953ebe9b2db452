#!/usr/bin/env python3
"""Clients that stop reading: --pairs rooms of two, in each a reader that greets, creates its room, sees itself
joined and then never reads its socket again, and a sender that joins it and sends --messages messages of 40 calls
with eight 64-character texts each (the longest the server takes), then stays quiet (or, with --every S, goes on
sending one such message every S seconds, within the server's rates). The server queues what the
reader does not take until it holds the reader's cap, and cuts the reader past it. Holds everything --seconds, then
prints how many readers the server cut.

usage: stuck.py --url http://127.0.0.1:PORT --pairs 200 --messages 4 [--seconds 20] [--from 127.0.0.2-161]
"""
import argparse
import json
import selectors
import socket
import sys
import time

sys.path.insert(0, __import__("os").path.dirname(__file__))
import slots  # noqa: E402


def invocation(target, argument):
    return json.dumps({"type": 1, "target": target, "arguments": [argument]}).encode() + slots.RS


def blocking_connect(url, source):
    host, port = url.hostname, url.port
    sock = socket.create_connection((host, port), source_address=(source, 0) if source != "0" else None)
    conn = slots.Conn.__new__(slots.Conn)
    conn.sock = sock
    conn.buffer = b""
    conn.host = f"{host}:{port}"
    sock.send(conn.upgrade_request())
    head = b""
    while b"\r\n\r\n" not in head:
        data = sock.recv(4096)
        if not data:
            raise ConnectionError("closed during the upgrade")
        head += data
    status = head[9:12].decode()
    if status != "101":
        raise ConnectionError("upgrade refused: " + status)
    conn.buffer = head[head.find(b"\r\n\r\n") + 4:]
    sock.send(slots.frame(slots.HANDSHAKE) + slots.frame(slots.HELLO))
    return conn


def read_until(conn, needle):
    while True:
        for _, payload in conn.frames():
            if needle in payload:
                return
        data = conn.sock.recv(65536)
        if not data:
            raise ConnectionError("closed before " + needle.decode())
        conn.buffer += data


def main():
    from urllib.parse import urlparse
    parser = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    parser.add_argument("--url", required=True)
    parser.add_argument("--pairs", type=int, default=100)
    parser.add_argument("--messages", type=int, default=4)
    parser.add_argument("--seconds", type=float, default=20)
    parser.add_argument("--from", dest="source", default="0")
    parser.add_argument("--every", type=float, default=0, help="seconds between further messages (0: none)")
    args = parser.parse_args()
    url = urlparse(args.url)
    addresses = slots.sources(args.source)
    text = "a" * 64
    heavy = invocation("Submit", {"calls": [{"viewId": 1, "name": "HandleShowOpponentChooseTable", "targets": 0,
                                            "args": [{"type": 2, "s": text}] * 8}] * 40})
    readers, senders = [], []
    for i in range(args.pairs):
        room = f"stuck-{i}"
        reader = blocking_connect(url, addresses[(2 * i) % len(addresses)])
        read_until(reader, b'"kind":1')
        reader.sock.send(slots.frame(invocation("Submit", {"control": {
            "kind": 2, "properties": {"ModeGame": room}, "maxPlayers": 2, "roomName": room, "listedKeys": ["ModeGame"],
            "isVisible": True, "isOpen": True}})))
        read_until(reader, b'"kind":4')
        # From here on the reader's socket is never read.
        reader.sock.setsockopt(socket.SOL_SOCKET, socket.SO_RCVBUF, 4096)
        sender = blocking_connect(url, addresses[(2 * i + 1) % len(addresses)])
        read_until(sender, b'"kind":1')
        sender.sock.send(slots.frame(invocation("Submit", {"control": {
            "kind": 1, "properties": {"ModeGame": room}, "maxPlayers": 2, "matchingMode": 0}})))
        read_until(sender, b'"kind":4')
        readers.append(reader)
        senders.append(sender)
    print(f"{args.pairs} pairs in their rooms; sending {args.messages} messages of 40 long calls each", flush=True)
    for sender in senders:
        for _ in range(args.messages):
            sender.sock.send(slots.frame(heavy))
    print("sent", flush=True)
    selector = selectors.DefaultSelector()
    for sender in senders:
        sender.sock.setblocking(False)
        selector.register(sender.sock, selectors.EVENT_READ, sender)
    left = {}
    end = time.time() + args.seconds
    next_quiet = time.time() + 10
    next_heavy = time.time() + args.every if args.every > 0 else float("inf")
    while time.time() < end:
        if time.time() >= next_heavy:
            next_heavy += args.every
            for sender in senders:
                try:
                    sender.sock.send(slots.frame(heavy))
                except OSError:
                    pass
        for key, _ in selector.select(timeout=0.2):
            sender = key.data
            try:
                data = sender.sock.recv(65536)
            except OSError:
                data = b""
            if not data:
                selector.unregister(sender.sock)
                continue
            sender.buffer += data
            for _, payload in sender.frames():
                if b'"kind":6' in payload:
                    left[id(sender)] = True
        if time.time() >= next_quiet:
            next_quiet += 10
            for sender in senders:
                try:
                    sender.sock.send(slots.frame(slots.EMPTY_SUBMIT))
                except OSError:
                    pass
    print(f"summary: {args.pairs} stuck readers, {len(left)} of them cut by the server (their senders saw them leave)", flush=True)
    for conn in readers + senders:
        conn.sock.close()


if __name__ == "__main__":
    sys.exit(main())
