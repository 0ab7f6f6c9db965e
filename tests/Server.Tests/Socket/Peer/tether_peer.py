#!/usr/bin/env python3
"""A peer of the game-server socket protocol written from docs/socket-protocol.md alone, with the standard library.

usage: tether_peer.py PORT USER_ID TEXT WAIT_FOR [QUIET_INTERVALS [SECONDS]]
Connects to 127.0.0.1:PORT, handshakes, keeps heartbeats, logs in as USER_ID, stays quiet for QUIET_INTERVALS heartbeat
intervals (3 unless given), sends the chat TEXT and waits until a chat message from WAIT_FOR arrives, for SECONDS in all
(10 unless given). Prints one JSON line with the profile and the chat messages it saw; exits 1 with the reason on
stderr when anything goes wrong.
"""
import json
import socket
import struct
import sys
import threading
import time

HANDSHAKE, HANDSHAKE_ACK, HEARTBEAT, REQUEST, RESPONSE, NOTIFY, PUSH, KICK = range(1, 9)
MAX_BODY = 1024 * 1024
VERSION = 1


class Peer:
    def __init__(self, port):
        self.sock = socket.create_connection(("127.0.0.1", port), timeout=10)
        self.lock = threading.Lock()
        self.closed = False

    def send(self, kind, body=b""):
        with self.lock:
            self.sock.sendall(struct.pack(">BI", kind, len(body)) + body)

    def exact(self, count):
        data = b""
        while len(data) < count:
            chunk = self.sock.recv(count - len(data))
            if not chunk:
                raise EOFError("the server closed the connection")
            data += chunk
        return data

    def read(self):
        kind, length = struct.unpack(">BI", self.exact(5))
        if length > MAX_BODY:
            raise ValueError(f"a frame claims {length} bytes")
        return kind, self.exact(length)

    def beat(self, interval):
        while not self.closed:
            time.sleep(interval)
            if not self.closed:
                self.send(HEARTBEAT)


def routed(route, message):
    encoded = route.encode("utf-8")
    return bytes([len(encoded)]) + encoded + message


def varint(value):
    out = b""
    while True:
        byte, value = value & 0x7F, value >> 7
        out += bytes([byte | (0x80 if value else 0)])
        if not value:
            return out


def read_varint(data, at):
    value, shift = 0, 0
    while True:
        byte = data[at]
        at += 1
        value |= (byte & 0x7F) << shift
        shift += 7
        if not byte & 0x80:
            return value, at


def login_request(user_id):
    """LoginRequest: field 1 (user_id), a length-delimited string."""
    encoded = user_id.encode("utf-8")
    return b"\x0a" + varint(len(encoded)) + encoded


def login_profile(data):
    """LoginProfile: 1 user_id and 2 nickname (strings), 3 level (varint); unknown fields are skipped."""
    names = {1: "userId", 2: "nickname", 3: "level"}
    profile, at = {"userId": "", "nickname": "", "level": 0}, 0
    while at < len(data):
        key, at = read_varint(data, at)
        number, wire = key >> 3, key & 7
        if wire == 0:
            value, at = read_varint(data, at)
        elif wire == 2:
            length, at = read_varint(data, at)
            value, at = data[at:at + length].decode("utf-8"), at + length
        elif wire == 1:
            value, at = None, at + 8
        elif wire == 5:
            value, at = None, at + 4
        else:
            raise ValueError(f"wire type {wire} in the profile")
        if number in names and value is not None:
            profile[names[number]] = value
    return profile


def split_routed(body):
    length = body[0]
    return body[1:1 + length].decode("utf-8"), body[1 + length:]


def main(port, user_id, text, wait_for, quiet_intervals="3", seconds="10"):
    peer = Peer(int(port))
    peer.send(HANDSHAKE, struct.pack(">H", VERSION) + b"python peer")
    kind, body = peer.read()
    if kind != HANDSHAKE_ACK:
        raise ValueError(f"expected a handshake ack, got kind {kind}: {body!r}")
    version, interval_ms = struct.unpack(">HI", body[:6])
    interval = interval_ms / 1000
    threading.Thread(target=peer.beat, args=(interval,), daemon=True).start()

    peer.send(REQUEST, struct.pack(">I", 1) + routed("user.login", login_request(user_id)))
    profile = None
    chats = []
    quiet_until = None
    deadline = time.monotonic() + float(seconds)
    sent_chat = False
    while time.monotonic() < deadline:
        if quiet_until is not None and not sent_chat and time.monotonic() >= quiet_until:
            peer.send(NOTIFY, routed("chat.send", text.encode("utf-8")))
            sent_chat = True
        peer.sock.settimeout(0.05)
        try:
            kind, body = peer.read()
        except socket.timeout:
            continue
        finally:
            peer.sock.settimeout(10)
        if kind == HEARTBEAT:
            continue
        if kind == KICK:
            raise ValueError("kicked: " + body.decode("utf-8"))
        if kind == RESPONSE:
            request_id, status = struct.unpack(">IH", body[:6])
            if request_id != 1 or status != 0:
                raise ValueError(f"login answered {request_id} with status {status}: {body[6:]!r}")
            profile = login_profile(body[6:])
            quiet_until = time.monotonic() + float(quiet_intervals) * interval
        elif kind == PUSH:
            route, message = split_routed(body)
            if route == "chat.message":
                chats.append(json.loads(message.decode("utf-8")))
                if any(chat["from"] == wait_for for chat in chats) and sent_chat:
                    break
        else:
            raise ValueError(f"unexpected frame kind {kind}")
    else:
        raise TimeoutError(f"no chat from {wait_for} within {seconds} s; saw {chats}")
    peer.closed = True
    peer.sock.close()
    print(json.dumps({"version": version, "interval": interval_ms, "profile": profile, "chats": chats}, ensure_ascii=False))


if __name__ == "__main__":
    try:
        main(*sys.argv[1:7])
    except Exception as error:  # report any failure to the test in one line
        print(f"{type(error).__name__}: {error}", file=sys.stderr)
        sys.exit(1)
