#!/usr/bin/env bash
# Game server benchmark: builds the server and the driver in Release, then measures a bare
# endpoint, getDeck (50 cards) and swipe on SQLite with wrk on 127.0.0.1.
#   bench/server/run.sh [--threads 4] [--connections 64] [--seconds 10] [--swipe-players 20000] [--rounds 3]
# bare and getDeck alternate for --rounds rounds and their medians are compared.
set -euo pipefail
cd "$(dirname "$0")/../.."
command -v wrk >/dev/null || { echo "wrk is missing: apt-get install wrk" >&2; exit 2; }
dotnet build src/Brimtoll.Server -c Release -nologo -clp:ErrorsOnly
dotnet build bench/Brimtoll.Server.Bench -c Release -nologo -clp:ErrorsOnly
dotnet bench/Brimtoll.Server.Bench/bin/Release/net10.0/Brimtoll.Server.Bench.dll "$@"
