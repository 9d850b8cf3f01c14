#!/usr/bin/env bash
# Kills a process that keeps writing increasing preference values with SIGKILL at random
# moments, then opens the file: it must open cleanly and hold the last value whose write
# returned (or the one after it, if that write reached the file just before the kill).
# The second round does the same while another process holds the file locked part of the time.
# The third kills a shopper whose every round buys a skin and levels up: the file must hold whole
# rounds only (coins, skins, level and match count agreeing).
# usage: tools/kill-loop.sh [kills per round]
set -uo pipefail
cd "$(dirname "$0")/.."
kills=${1:-50}
dotnet build -c Release src/Serplex.Sim -v quiet -nologo >/dev/null || exit 1
sim=src/Serplex.Sim/bin/Release/net10.0/Serplex.Sim.dll
work="$(mktemp -d)"
locker=""
trap '[ -n "$locker" ] && kill "$locker" 2>/dev/null; rm -rf "$work"' EXIT
bad=0
for round in plain locked shop; do
  file="$work/$round.sqlite"
  writer=--prefs-writer reader=--prefs-read
  [ "$round" = shop ] && { writer=--prefs-shopper reader=--prefs-read-shop; }
  if [ "$round" = locked ]; then
    dotnet "$sim" --prefs-read "$file" >/dev/null 2>&1
    dotnet "$sim" --prefs-locker "$file" & locker=$!
  fi
  ok=0
  value=0
  for k in $(seq "$kills"); do
    dotnet "$sim" "$writer" "$file" >"$work/out" 2>"$work/err" &
    w=$!
    sleep "$(awk -v s="$RANDOM" 'BEGIN { srand(s); printf "%.2f", 0.3 + rand() * 1.5 }')"
    kill -9 "$w"; wait "$w" 2>/dev/null
    # A writer killed before its first write returned leaves the value of the round before.
    last=$(tail -n 1 "$work/out"); last=${last:-$value}
    # The shop's reader also says whether every round in the file is whole.
    read -r value where lines whole < <(dotnet "$sim" "$reader" "$file" 2>&1)
    whole=${whole:-whole}
    if [ "$where" = file ] && [ "$lines" = 0 ] && [ "$whole" = whole ] && [ "$value" -ge "$last" ] && [ "$value" -le $((last + 1)) ]; then
      ok=$((ok + 1))
    else
      bad=$((bad + 1)); echo "$round kill $k: wrote up to $last, file holds $value ($where, $lines log lines, $whole)"
    fi
  done
  echo "$round: $ok of $kills kills survived, last value $value"
  [ -n "$locker" ] && { kill "$locker"; wait "$locker" 2>/dev/null; locker=""; }
done
[ "$bad" -eq 0 ]
