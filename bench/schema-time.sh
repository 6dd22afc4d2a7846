#!/usr/bin/env bash
# Time to write the authors' files (scene schema, component reference, deck schema) and to check them. Runs the
# built schema writer RUNS times (default 5), each a fresh process, printing the writer's own time to make the
# files and the process's wall time; then runs the tests that hold the files to the registry and the shipped
# scenes, printing each one's duration. Prints "@schema made N ms (process M s)" per run and "@schema test ..." lines.
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-5}
dotnet build tools/Brimtoll.Schema -c Release -nologo -clp:ErrorsOnly >/dev/null
dotnet build tests/Brimtoll.Tests -c Release -nologo -clp:ErrorsOnly >/dev/null
for _ in $(seq "$runs"); do
    start=$(date +%s.%N)
    made=$(dotnet tools/Brimtoll.Schema/bin/Release/net10.0/Brimtoll.Schema.dll . | sed -n 's/^made in \([0-9]*\) ms$/\1/p')
    end=$(date +%s.%N)
    awk -v m="$made" -v s="$start" -v e="$end" 'BEGIN { printf "@schema made %s ms (process %.2f s)\n", m, e - s }'
done
git diff --quiet -- content/scenes/scene.schema.json docs/components.md src/Brimtoll.Server/deck.schema.json \
    || echo "note: the committed files were out of date and have been written again"
dotnet test tests/Brimtoll.Tests -c Release --no-build -nologo --filter "FullyQualifiedName~AuthoringSchemaTests" \
        --logger "console;verbosity=normal" \
    | sed -n 's/^ *Passed Brimtoll\.Tests\.AuthoringSchemaTests\.\([A-Za-z_]*\) \[\(.*\)\]$/@schema test \1 \2/p'
