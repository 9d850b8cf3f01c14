#!/usr/bin/env bash
# Starts the game many times against one shared virtual display that other programs keep
# connecting to, and counts how each start ended. A start must open the window (exit 0) or say
# in one line that the display refused it (exit 3); anything else is a fault.
# usage: tools/start-loop.sh [starts] [busy clients]
set -uo pipefail
cd "$(dirname "$0")/.."
starts=${1:-100}
busy=${2:-60}
export LIBGL_ALWAYS_SOFTWARE=1

dotnet build -c Release src/Serplex.Desktop -v quiet -nologo >/dev/null || exit 1
work="$(mktemp -d)"
pids=()
cleanup() {
  for p in "${pids[@]}"; do kill "$p" 2>/dev/null; done
  wait 2>/dev/null
  rm -rf "$work"
}
trap cleanup EXIT

# A display with a small client limit fills up quickly under the busy clients.
for n in $(seq 90 140); do [ -e "/tmp/.X11-unix/X$n" ] || { disp=":$n"; break; }; done
Xvfb "$disp" -screen 0 1280x720x24 -maxclients 64 -nolisten tcp >/dev/null 2>&1 &
pids+=($!)
for _ in $(seq 50); do [ -e "/tmp/.X11-unix/X${disp#:}" ] && break; sleep 0.1; done
export DISPLAY="$disp"

for _ in $(seq "$busy"); do
  ( while :; do xdpyinfo >/dev/null 2>&1; done ) &
  pids+=($!)
done

declare -A codes=()
for i in $(seq "$starts"); do
  dotnet src/Serplex.Desktop/bin/Release/net10.0/Serplex.Desktop.dll --data-dir "$work/d$i" --frames 3 \
    >"$work/out" 2>"$work/err"
  rc=$?
  codes[$rc]=$(( ${codes[$rc]:-0} + 1 ))
  if [ "$rc" -ne 0 ] && [ "$rc" -ne 3 ]; then
    echo "start $i: exit $rc"; tail -n 5 "$work/err"
  elif [ "$rc" -eq 3 ] && [ "$(grep -vc '^$' "$work/err")" -ne 1 ]; then
    echo "start $i: exit 3 with more than one line:"; cat "$work/err"
  fi
done
summary=""
for rc in "${!codes[@]}"; do summary+="exit $rc: ${codes[$rc]}  "; done
echo "$starts starts, $busy busy clients: $summary"
for rc in "${!codes[@]}"; do [ "$rc" -ne 0 ] && [ "$rc" -ne 3 ] && exit 1; done
exit 0
