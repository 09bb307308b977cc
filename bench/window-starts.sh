#!/usr/bin/env bash
# Starts the windowed game N times in a row (default 50), each under its own `xvfb-run -a`, and counts the starts
# that opened a window, ran their frames and wrote their screenshot. Prints one line per failure and a summary.
#   bench/window-starts.sh [N]            (builds first; DISPLAY_MODE=shared uses $DISPLAY instead of xvfb-run)
set -uo pipefail
cd "$(dirname "$0")/.."
n="${1:-50}"
dotnet build src/ShopYard -v q -nologo >/dev/null || { echo "build failed"; exit 2; }
dll="src/ShopYard/bin/Debug/net10.0/ShopYard.dll"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
opened=0
for i in $(seq 1 "$n"); do
  data="$work/run$i"
  mkdir -p "$data"
  if [ "${DISPLAY_MODE:-}" = shared ]; then
    dotnet "$dll" --frames 5 --screenshot "$data/shot.png" --data-dir "$data" >"$data/out" 2>&1
  else
    xvfb-run -a -s "-screen 0 1280x1024x24" dotnet "$dll" --frames 5 --screenshot "$data/shot.png" --data-dir "$data" >"$data/out" 2>&1
  fi
  rc=$?
  if [ "$rc" -eq 0 ] && [ -s "$data/shot.png" ]; then
    opened=$((opened + 1))
  else
    echo "start $i: exit $rc: $(tr '\n' ' ' <"$data/out" | cut -c1-300)"
  fi
done
echo "windows opened: $opened of $n"
[ "$opened" -eq "$n" ]
