#!/usr/bin/env bash
# Builds the solution and runs every test project; the last line is the totals.
set -u
cd "$(dirname "$0")"
# The window smoke tests need Xvfb and xdotool: install what is missing, or say how and stop.
bash tools/setup/ensure-system-packages.sh || exit 1
dotnet build Lintora.slnx -c Release -nologo -v q -clp:ErrorsOnly || { echo "0 passed, 1 failed"; exit 1; }
results=out/test-results
rm -rf "$results"
status=0
for project in tests/Engine.Tests tests/Game.Tests tests/Fuzz.Tests tests/Smoke.Tests; do
  name=$(basename "$project")
  dotnet test "$project" -c Release --no-build -nologo \
    --logger "trx;LogFileName=$name.trx" --results-directory "$results" || status=1
done
passed=0
failed=0
for trx in "$results"/*.trx; do
  [ -f "$trx" ] || continue
  counters=$(grep -o '<Counters [^>]*' "$trx" | head -n 1)
  p=$(echo "$counters" | sed -n 's/.* passed="\([0-9]*\)".*/\1/p')
  f=$(echo "$counters" | sed -n 's/.* failed="\([0-9]*\)".*/\1/p')
  passed=$((passed + ${p:-0}))
  failed=$((failed + ${f:-0}))
done
# A project that crashed before writing its results still fails the run.
if [ "$status" -ne 0 ] && [ "$failed" -eq 0 ]; then failed=1; fi
echo "$passed passed, $failed failed"
[ "$status" -eq 0 ] && [ "$failed" -eq 0 ]
