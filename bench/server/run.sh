#!/usr/bin/env bash
# Game server benchmark: builds the server and the driver in Release, then measures getDeck
# (50 cards) of new and returning players beside a bare endpoint sent the same requests,
# getDeck of returning players beside the bare endpoint sent their bodies, and swipe with wrk
# on 127.0.0.1, on SQLite and with --postgres also on a private PostgreSQL cluster (Debian's
# postgresql package), with the CPU each request costs the server process and the database
# server, and the largest SQLite write-ahead log.
#   bench/server/run.sh [--threads 4] [--connections 200] [--seconds 10] [--swipe-seconds 20]
#                       [--swipe-players N] [--rounds 3] [--postgres] [--postgres-off] [--request-log] [--wal-cap-mb 64]
#                       [--new-every 3] [--synchronous NORMAL|FULL] [--postgres-options "Npgsql=settings"]
#                       [--postgres-server-options "commit_delay=100,commit_siblings=5"]
#                       [--postgres-also "Npgsql settings|cluster settings|server settings"]...
# The bare and getDeck runs alternate for --rounds rounds and their medians are compared. Every
# --new-every-th request is a new player's (app_start and its first getDeck take turns).
# SQLite's getDeck is set against the single-writer ceiling measured in the same run (the game's two
# writes alone, batched as the writer batches them). PostgreSQL runs at its default synchronous_commit=on;
# --postgres-off also runs it at off, beside. Swipe players are sized from --swipe-seconds so no game
# ends within the run; any refused request fails the run (exit 1, as any goal not met).
set -euo pipefail
cd "$(dirname "$0")/../.."
command -v wrk >/dev/null || { echo "wrk is missing: apt-get install wrk" >&2; exit 2; }
dotnet build src/Brimtoll.Server -c Release -nologo -clp:ErrorsOnly
dotnet build bench/Brimtoll.Server.Bench -c Release -nologo -clp:ErrorsOnly
dotnet bench/Brimtoll.Server.Bench/bin/Release/net10.0/Brimtoll.Server.Bench.dll "$@"
