#!/usr/bin/env bash
# The full soak: every mode with the wander and hunt pilots, mortal and immortal, each for the
# given frames (default 100,000), a few runs at a time. Prints one line per run and fails if any
# run broke a rule.
# usage: tools/soak-all.sh [frames] [runs at once]
set -uo pipefail
cd "$(dirname "$0")/.."
frames=${1:-100000}
jobs=${2:-4}
dotnet build -c Release src/Serplex.Sim -v quiet -nologo >/dev/null || exit 1
sim=src/Serplex.Sim/bin/Release/net10.0/Serplex.Sim.dll
out="$(mktemp -d)"
trap 'rm -rf "$out"' EXIT
runs=()
for mode in ai online battle challenge; do
  for pilot in wander hunt; do
    for life in mortal immortal; do runs+=("$mode $pilot $life"); done
  done
done
i=0
for r in "${runs[@]}"; do
  read -r mode pilot life <<<"$r"
  extra=(); [ "$life" = immortal ] && extra=(--immortal)
  ( dotnet "$sim" --mode "$mode" --pilot "$pilot" "${extra[@]}" --frames "$frames" --seed $((i + 1)) --soak \
      >"$out/$i.txt" 2>&1; echo "$?" >"$out/$i.rc" ) &
  i=$((i + 1))
  while [ "$(jobs -rp | wc -l)" -ge "$jobs" ]; do sleep 1; done
done
wait
failed=0
for j in $(seq 0 $((i - 1))); do
  rc=$(cat "$out/$j.rc")
  echo "${runs[$j]} seed $((j + 1)) (exit $rc): $(tail -n 1 "$out/$j.txt")"
  # How the matches ended (targets reached, level), from the run's figures line.
  [ "$rc" -eq 0 ] && echo "    $(head -n 1 "$out/$j.txt" | grep -o '[0-9]* targets reached.*')"
  [ "$rc" -eq 0 ] || { failed=$((failed + 1)); head -n 1 "$out/$j.txt"; }
done
echo "$i runs of $frames frames, $failed failed"
[ "$failed" -eq 0 ]
