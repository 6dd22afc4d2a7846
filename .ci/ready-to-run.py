#!/usr/bin/env python3
"""Exits 0 when every .NET assembly named on the command line carries ahead-of-time code (ReadyToRun), 1 otherwise.

A release package's start-up depends on it (./release publishes with PublishReadyToRun); an assembly that lost it
still runs, only slower, so nothing else would notice. Reads the PE file's CLI header: ReadyToRun code is what its
ManagedNativeHeader points at.
"""
import struct
import sys


def ready_to_run(path):
    d = open(path, "rb").read()
    pe = struct.unpack_from("<I", d, 0x3C)[0]
    opt = pe + 24
    magic = struct.unpack_from("<H", d, opt)[0]
    cli_rva = struct.unpack_from("<I", d, opt + (96 if magic == 0x10B else 112) + 14 * 8)[0]
    sections = opt + struct.unpack_from("<H", d, pe + 20)[0]
    for i in range(struct.unpack_from("<H", d, pe + 6)[0]):
        size, va, raw_size, raw = struct.unpack_from("<IIII", d, sections + i * 40 + 8)
        if va <= cli_rva < va + max(size, raw_size):
            return struct.unpack_from("<II", d, cli_rva - va + raw + 64)[1] != 0
    return False


if __name__ == "__main__":
    missing = [p for p in sys.argv[1:] if not ready_to_run(p)]
    for p in missing:
        print(f"{p}: no ReadyToRun code")
    sys.exit(1 if missing or len(sys.argv) < 2 else 0)
