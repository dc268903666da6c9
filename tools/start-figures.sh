#!/usr/bin/env bash
# How soon the game shows its first frame and how much memory it holds, for a build of it:
# the game is opened on the menu in a 540 x 960 window on a virtual display, three times with
# an empty art cache and three times with a warm one; the first-frame line of its debug log and
# its resident memory (peak, and after 3 s of menu) are printed.
#
#   tools/start-figures.sh                                  the normal build (dotnet Trickbox.dll, Release)
#   tools/start-figures.sh dist/trickbox-linux-x64/Trickbox  a published build
set -euo pipefail
cd "$(dirname "$0")/.."
if [ $# -eq 0 ]; then
  dotnet build src/desktop -c Release --nologo -v q >/dev/null
  game=(dotnet src/desktop/bin/Release/net10.0/Trickbox.dll)
else
  game=("$@")
fi
command -v Xvfb >/dev/null || { echo "start-figures: Xvfb is needed" >&2; exit 1; }
n=90
while [ -e "/tmp/.X$n-lock" ]; do n=$((n + 1)); done
Xvfb ":$n" -screen 0 1280x1024x24 -nolisten tcp >/dev/null 2>&1 &
xvfb=$!
work=$(mktemp -d)
trap 'kill $xvfb 2>/dev/null; rm -rf "$work"' EXIT
sleep 1

run() {
  local cache="$1" log="$work/log"
  DISPLAY=":$n" ALSOFT_DRIVERS=null XDG_CACHE_HOME="$cache" "${game[@]}" --data-dir "$work/data" --window 540x960 \
    --log debug 2>"$log" >/dev/null &
  local pid=$!
  for _ in $(seq 1 200); do grep -q 'first frame:' "$log" && break; sleep 0.05; done
  sleep 3
  local rss hwm
  rss=$(awk '/^VmRSS/ {print int($2 / 1024)}' "/proc/$pid/status")
  hwm=$(awk '/^VmHWM/ {print int($2 / 1024)}' "/proc/$pid/status")
  kill "$pid"; wait "$pid" 2>/dev/null || true
  echo "$(grep -o 'first frame: .*' "$log" | head -1); memory ${rss} MB after 3 s, peak ${hwm} MB"
}

for i in 1 2 3; do echo "cold: $(run "$work/cold-$i")"; done
run "$work/warm" >/dev/null
for i in 1 2 3; do echo "warm: $(run "$work/warm")"; done
