#!/usr/bin/env bash
# Builds Glassfall and runs every test: the headless ones and the real-window ones under Xvfb.
# On a fresh Debian/Ubuntu machine it first installs what the window tests need (Xvfb, Mesa, and for the
# fullscreen tests a window manager and the tools that read the screen and press keys).
set -euo pipefail
cd "$(dirname "$0")/.."

need=()
command -v xvfb-run >/dev/null 2>&1 || need+=(xvfb xauth)
dpkg -s libgl1-mesa-dri >/dev/null 2>&1 || need+=(libgl1-mesa-dri)
dpkg -s libglx-mesa0 >/dev/null 2>&1 || need+=(libglx-mesa0)
dpkg -s libegl1 >/dev/null 2>&1 || need+=(libegl1)
dpkg -s libfontconfig1 >/dev/null 2>&1 || need+=(libfontconfig1)
# The sound tests record OpenAL Soft's wave-file output; MonoGame ships that OpenAL, which needs only the C++ runtime.
dpkg -s libstdc++6 >/dev/null 2>&1 || need+=(libstdc++6)
# The fullscreen tests: a window manager, the whole screen read back (xwd), where a window is (xwininfo),
# keys pressed on the keyboard (xdotool).
command -v openbox >/dev/null 2>&1 || need+=(openbox)
command -v xwd >/dev/null 2>&1 || need+=(x11-apps)
command -v xwininfo >/dev/null 2>&1 || need+=(x11-utils)
command -v xdotool >/dev/null 2>&1 || need+=(xdotool)
if [ ${#need[@]} -gt 0 ]; then
  echo "installing: ${need[*]}"
  sudo=""
  [ "$(id -u)" -eq 0 ] || sudo="sudo"
  $sudo apt-get update -qq
  DEBIAN_FRONTEND=noninteractive $sudo apt-get install -y -qq --no-install-recommends "${need[@]}" >/dev/null
fi

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
dotnet build Glassfall.slnx -c Release -p:TreatWarningsAsErrors=true -nologo -clp:ErrorsOnly
# The installable Linux build, which its test runs with no .NET around it.
bash tools/publish.sh linux-x64 >/dev/null

log=$(mktemp)
set +e
xvfb-run -a -s "-screen 0 1280x720x24" \
  dotnet test Glassfall.slnx -c Release --no-build -nologo --logger "console;verbosity=normal" 2>&1 | tee "$log"
status=${PIPESTATUS[0]}
set -e

# One closing line for the whole run, summed over the test projects.
passed=$( (grep -Eo '^ +Passed: +[0-9]+' "$log" || true) | awk '{s+=$2} END {print s+0}')
failed=$( (grep -Eo '^ +Failed: +[0-9]+' "$log" || true) | awk '{s+=$2} END {print s+0}')
# The failures again at the very end, name and message, so that the tail of a long log says what broke.
if [ "${failed:-0}" -gt 0 ]; then
  echo "failed tests:"
  awk '/^  Failed [A-Za-z]/ { show = 1; lines = 0; print; next }
       show && /^  (Stack Trace|Standard Output Messages):/ { show = 0 }
       show && /^  (Passed|Failed|Skipped) / { show = 0 }
       show && lines < 20 { print; lines++ }' "$log"
fi
rm -f "$log"
echo "tests: ${passed:-0} passed, ${failed:-0} failed"
if [ "$status" -ne 0 ]; then exit "$status"; fi
if [ "${passed:-0}" -eq 0 ]; then echo "no test ran"; exit 1; fi
