#!/usr/bin/env bash
# The long run of the hostile-input checks: the document fuzzer over several seeds (10,000
# documents each by default), the misbehaving-server runs with their longest frames, and the
# server's table of hostile requests. Prints one summary per check.
# usage: tools/hostile-input.sh [documents per seed] [seeds]
set -uo pipefail
cd "$(dirname "$0")/.."
runs=${1:-10000}
seeds=${2:-5}
log="$(mktemp)"
trap 'rm -f "$log"' EXIT
status=0
dotnet build -v quiet -nologo tests/Serplex.Game.Tests >/dev/null || exit 1
dotnet build -v quiet -nologo tests/Serplex.Server.Tests >/dev/null || exit 1

echo "== document fuzzer: $seeds seeds x $runs documents"
for seed in $(seq "$seeds"); do
  SERPLEX_FUZZ_RUNS=$runs SERPLEX_FUZZ_SEED=$seed dotnet test tests/Serplex.Game.Tests --no-build \
    --filter "FullyQualifiedName~DocumentFuzzTests.Mangled" --logger "console;verbosity=detailed" >"$log" 2>&1 || status=1
  grep -E "^ *fuzz: [0-9]" "$log" | sed 's/^ *//'
  grep -A 6 "Error Message:" "$log" | head -n 8
done

echo "== misbehaving server (3 rounds)"
for round in 1 2 3; do
  dotnet test tests/Serplex.Game.Tests --no-build --filter "FullyQualifiedName~HostileNetworkTests" \
    --logger "console;verbosity=detailed" >"$log" 2>&1 || status=1
  grep -E "^ *longest frame" "$log" | sed "s/^ */round $round: /"
  grep -E "^Test Run (Successful|Failed)" "$log"
  grep -A 6 "Error Message:" "$log" | head -n 8
done

echo "== server against hostile requests"
dotnet test tests/Serplex.Server.Tests --no-build --filter "FullyQualifiedName~HostileRequestTests" >"$log" 2>&1 || status=1
grep -E "^ *(Passed|Failed)!" "$log" | sed 's/^ *//'
grep -A 6 "Error Message:" "$log" | head -n 8
exit "$status"
