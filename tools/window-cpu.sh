#!/usr/bin/env bash
# Measures what the window costs the CPU: plays a level's recorded win in the real window under Xvfb at
# 1280x720 and reads the game's and the X server's CPU time from /proc over SECONDS seconds of play,
# after a warm-up that leaves out start-up. Prints CPU-seconds per second of play.
#   bash tools/window-cpu.sh [LEVEL] [SECONDS] [extra window options...]
set -euo pipefail
cd "$(dirname "$0")/.."
level=${1:-1}
seconds=${2:-20}
shift $(( $# > 2 ? 2 : $# )) || true
warmup=5
dll=src/Glassfall.Desktop/bin/Release/net10.0/Glassfall.Desktop.dll
play=tests/Glassfall.Tests/Plays/level$level.txt
[ -f "$dll" ] || { echo "build first: dotnet build Glassfall.slnx -c Release"; exit 1; }
[ -f "$play" ] || { echo "no recorded play $play"; exit 1; }
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT

ticks() { awk '{print $14 + $15}' "/proc/$1/stat"; }
hz=$(getconf CLK_TCK)

xvfb-run -a -s "-screen 0 1280x720x24" \
  dotnet "$dll" --level "$level" --input "$play" --data-dir "$tmp/data" \
  --screenshot "$tmp/end.png" --screenshot-at $((warmup + seconds + 3)) "$@" >"$tmp/out.txt" 2>&1 &
runner=$!
game=""
for _ in $(seq 1 100); do
  game=$(pgrep -f -n "^dotnet $dll --level $level --input" || true)
  [ -n "$game" ] && break
  sleep 0.1
done
[ -n "$game" ] || { echo "the window did not start"; cat "$tmp/out.txt"; exit 1; }
server=$(pgrep -n Xvfb || true)
sleep "$warmup"
g0=$(ticks "$game"); s0=$([ -n "$server" ] && ticks "$server" || echo 0); t0=$(date +%s.%N)
sleep "$seconds"
g1=$(ticks "$game"); s1=$([ -n "$server" ] && ticks "$server" || echo 0); t1=$(date +%s.%N)
wait "$runner" || true
awk -v g=$((g1 - g0)) -v s=$((s1 - s0)) -v hz="$hz" -v t0="$t0" -v t1="$t1" 'BEGIN {
  wall = t1 - t0
  printf "level window: %.2f CPU-s per s (game %.2f, X server %.2f) over %.1f s\n", (g + s) / hz / wall, g / hz / wall, s / hz / wall, wall
}' | sed "s/level window/level $level window/"
