#!/usr/bin/env bash
# Measures what the window costs the CPU on each screen: starts an X server of its own (Xvfb, Mesa's software
# GL), opens the game on a screen, lets it settle, then reads the game's and that X server's CPU time from /proc
# over SECONDS seconds and counts the frames the window drew in that time from its frame log. Each run ends with
# a screenshot taken at the same game moment, kept in the output folder, so two builds can be compared picture by
# picture. Prints one line a screen and window size: CPU-seconds per second, frames drawn per second.
#
#   bash tools/window-cpu.sh [--sizes 640x360,1280x720,1920x1080] [--seconds S] [--out DIR] [SCREEN...]
#
# SCREEN is one of: menu (the main menu left alone), grid (the level grid at rest), pause (level 1's pause panel),
# result (level 1 won, its result panel left up), idle (level 1 with its ball waiting, nothing moving),
# play (level 90 played by its recorded win), play1 (level 1 played by its recorded win). Default: all.
set -euo pipefail
cd "$(dirname "$0")/.."
sizes="1280x720"
seconds=10
out=""
screens=()
while [ $# -gt 0 ]; do
  case "$1" in
    --sizes) sizes=$2; shift 2 ;;
    --seconds) seconds=$2; shift 2 ;;
    --out) out=$2; shift 2 ;;
    -h|--help) sed -n '2,13p' "$0"; exit 0 ;;
    -*) echo "window-cpu.sh: unknown option $1" >&2; exit 2 ;;
    *) screens+=("$1"); shift ;;
  esac
done
[ ${#screens[@]} -gt 0 ] || screens=(menu grid pause result idle play)
case "$seconds" in ''|*[!0-9]*) echo "window-cpu.sh: --seconds takes whole seconds" >&2; exit 2 ;; esac
# GLASSFALL_DLL measures another build of the window (an older one, kept aside) with the same screens.
dll=${GLASSFALL_DLL:-src/Glassfall.Desktop/bin/Release/net10.0/Glassfall.Desktop.dll}
[ -f "$dll" ] || { echo "build first: dotnet build Glassfall.slnx -c Release"; exit 1; }
xvfb=$(command -v Xvfb) || { echo "window-cpu.sh needs Xvfb (apt-get install xvfb)"; exit 1; }
dotnet=$(command -v dotnet) || { echo "window-cpu.sh needs dotnet on PATH"; exit 1; }
tmp=$(mktemp -d)
[ -n "$out" ] || out="$tmp/shots"
mkdir -p "$out"
xpid=""
gpid=""
cleanup() {
  [ -n "$gpid" ] && kill "$gpid" 2>/dev/null || true
  [ -n "$xpid" ] && kill "$xpid" 2>/dev/null || true
  rm -rf "$tmp"
}
trap cleanup EXIT

ticks() { awk '{print $14 + $15}' "/proc/$1/stat" 2>/dev/null || echo 0; }
hz=$(getconf CLK_TCK)

# Each screen: how it is opened, and the game seconds it is given to settle before the measure starts.
screen_args() {
  case "$1" in
    menu) echo "--scene MainMenu" ;;
    grid) echo "--scene LEVEL_SELECT_new" ;;
    pause) printf '1.0 key p\n' >"$tmp/pause.txt"; echo "--level 1 --input $tmp/pause.txt" ;;
    result) echo "--level 1 --input tests/Glassfall.Tests/Plays/level1.txt" ;;
    idle) echo "--level 1" ;;
    play) echo "--level 90 --input tests/Glassfall.Tests/Plays/level90.txt" ;;
    play1) echo "--level 1 --input tests/Glassfall.Tests/Plays/level1.txt" ;;
    *) return 1 ;;
  esac
}
settle() {
  case "$1" in
    result) echo 14 ;;
    play|play1) echo 2 ;;
    *) echo 3 ;;
  esac
}

printf '%-7s %-10s %8s %8s %8s %6s\n' screen size "cpu-s/s" game xvfb fps
IFS=, read -r -a size_list <<<"$sizes"
for size in "${size_list[@]}"; do
  case "$size" in *[!0-9x]*|x*|*x) echo "window-cpu.sh: a size is WIDTHxHEIGHT, not $size" >&2; exit 2 ;; esac
  for screen in "${screens[@]}"; do
    args=$(screen_args "$screen") || { echo "window-cpu.sh: no screen named $screen" >&2; exit 2; }
    warm=$(settle "$screen")
    # The X server of this run only: its display number comes back on a descriptor, so no other server is read.
    rm -f "$tmp/display"
    "$xvfb" -displayfd 3 -screen 0 "${size}x24" -nolisten tcp 3>"$tmp/display" >/dev/null 2>&1 &
    xpid=$!
    for _ in $(seq 1 100); do [ -s "$tmp/display" ] && break; sleep 0.1; done
    [ -s "$tmp/display" ] || { echo "Xvfb did not start"; exit 1; }
    display=":$(tr -d '\n' <"$tmp/display")"
    rm -rf "$tmp/data"
    log="$tmp/frames.tsv"
    rm -f "$log"
    # shellcheck disable=SC2086
    DISPLAY=$display "$dotnet" "$dll" $args --data-dir "$tmp/data" --window-size "$size" --frame-log "$log" \
      --screenshot "$out/$screen-$size.png" --screenshot-at $((warm + seconds + 1)) >"$tmp/out.txt" 2>&1 &
    gpid=$!
    sleep "$warm"
    g0=$(ticks "$gpid"); s0=$(ticks "$xpid"); t0=$(date +%s.%N)
    sleep "$seconds"
    g1=$(ticks "$gpid"); s1=$(ticks "$xpid"); t1=$(date +%s.%N)
    # The run ends on its own at its screenshot; a window that hangs is not waited for long.
    for _ in $(seq 1 600); do kill -0 "$gpid" 2>/dev/null || break; sleep 0.1; done
    kill "$gpid" 2>/dev/null || true
    wait "$gpid" 2>/dev/null || true
    gpid=""
    kill "$xpid" 2>/dev/null || true
    wait "$xpid" 2>/dev/null || true
    xpid=""
    # Frames drawn inside the measured span, from the frame log's wall-clock column (Unix time in ms).
    drawn=0
    if [ -f "$log" ]; then
      drawn=$(awk -F'\t' -v a="$t0" -v b="$t1" '
        NR == 1 { for (i = 1; i <= NF; i++) col[$i] = i; next }
        ("wall_ms" in col) && $col["wall_ms"] >= a * 1000 && $col["wall_ms"] < b * 1000 && (!("drawn" in col) || $col["drawn"] == 1) { n++ }
        END { print n + 0 }' "$log")
    fi
    awk -v g=$((g1 - g0)) -v s=$((s1 - s0)) -v hz="$hz" -v t0="$t0" -v t1="$t1" -v n="$drawn" \
        -v screen="$screen" -v size="$size" 'BEGIN {
      wall = t1 - t0
      printf "%-7s %-10s %8.2f %8.2f %8.2f %6.1f\n", screen, size, (g + s) / hz / wall, g / hz / wall, s / hz / wall, n / wall
    }'
  done
done
echo "screenshots: $out"
