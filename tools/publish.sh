#!/usr/bin/env bash
# Makes self-contained builds of Glassfall that run on a machine with no .NET installed, one folder each:
#   artifacts/publish/glassfall-linux-x64   launcher 'glassfall', a desktop entry and install-desktop-entry.sh
#   artifacts/publish/glassfall-win-x64     Glassfall.Desktop.exe (no console window) and Glassfall.cmd
#   artifacts/publish/glassfall-osx-arm64   launcher 'Glassfall.command'
# each with the game, its levels and settings, the fonts and their licence, and icons/ (PNGs and an ICO).
# The .NET framework is trimmed to what the game uses; the game's own assemblies and the libraries it reaches
# by reflection are kept whole (see the Install section of the README). Everything is compiled ahead
# (ReadyToRun), which trimming would otherwise lose for the framework: the game starts sooner.
#
#   bash tools/publish.sh [--untrimmed] [--pack] [--out DIR] [linux-x64] [win-x64] [osx-arm64]   (default: all three)
# --pack also packs each folder to hand out: glassfall-RID.tar.gz (Linux, macOS), glassfall-win-x64.zip.
set -euo pipefail
cd "$(dirname "$0")/.."

usage() { sed -n '2,12p' "$0" | sed 's/^# \{0,1\}//'; }
trim=true
pack=false
out=artifacts/publish
rids=()
while [ $# -gt 0 ]; do
  case "$1" in
    --untrimmed) trim=false ;;
    --pack) pack=true ;;
    --out) [ $# -ge 2 ] || { echo "publish.sh: --out needs a folder" >&2; exit 2; }; out=$2; shift ;;
    linux-x64|win-x64|osx-arm64) rids+=("$1") ;;
    -h|--help) usage; exit 0 ;;
    *) printf 'publish.sh: unknown argument %q\n' "$1" >&2; usage >&2; exit 2 ;;
  esac
  shift
done
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64)

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
mkdir -p "$out"
icons=$(mktemp -d)
trap 'rm -rf "$icons"' EXIT

# The icon is painted by the game's own art code.
dotnet build src/Glassfall.Desktop -c Release -nologo -clp:ErrorsOnly
dotnet src/Glassfall.Desktop/bin/Release/net10.0/Glassfall.Desktop.dll --write-icons "$icons"

for rid in "${rids[@]}"; do
  dir="$out/glassfall-$rid"
  rm -rf "$dir"
  # Trim warnings name the game's reflection (scheduled calls and UI handlers by name, components made by
  # type, JSON of the saves): partial trimming keeps those assemblies whole, and JSON keeps its reflection.
  props=(-p:PublishTrimmed=$trim -p:PublishReadyToRun=true -p:TreatWarningsAsErrors=false)
  if $trim; then props+=(-p:TrimMode=partial -p:JsonSerializerIsReflectionEnabledByDefault=true -p:SuppressTrimAnalysisWarnings=true); fi
  if [ "$rid" = win-x64 ]; then props+=(-p:GlassfallNoConsole=true); fi
  dotnet publish src/Glassfall.Desktop -c Release -r "$rid" --self-contained "${props[@]}" -o "$dir" -nologo -clp:ErrorsOnly
  # The native libraries' debug files (tens of MB on Windows) help no player.
  find "$dir" -maxdepth 1 -name 'lib*.pdb' -delete
  mkdir -p "$dir/icons"
  cp "$icons"/* "$dir/icons/"
  case "$rid" in
    linux-x64)
      install -m 755 tools/packaging/glassfall "$dir/glassfall"
      install -m 644 tools/packaging/glassfall.desktop "$dir/glassfall.desktop"
      install -m 755 tools/packaging/install-desktop-entry.sh "$dir/install-desktop-entry.sh"
      ;;
    win-x64)
      # Windows reads text files with CRLF line ends.
      sed 's/$/\r/' tools/packaging/Glassfall.cmd > "$dir/Glassfall.cmd"
      ;;
    osx-arm64)
      install -m 755 tools/packaging/glassfall "$dir/Glassfall.command"
      ;;
  esac
  echo "$dir: $(du -sh "$dir" | cut -f1) ($($trim && echo trimmed || echo untrimmed))"
  if $pack; then
    name=$(basename "$dir")
    if [ "$rid" = win-x64 ]; then
      rm -f "$out/$name.zip"
      if command -v zip >/dev/null 2>&1; then (cd "$out" && zip -qr "$name.zip" "$name")
      else (cd "$out" && python3 -m zipfile -c "$name.zip" "$name"); fi
      echo "$out/$name.zip: $(du -sh "$out/$name.zip" | cut -f1)"
    else
      tar -C "$out" -czf "$out/$name.tar.gz" "$name"
      echo "$out/$name.tar.gz: $(du -sh "$out/$name.tar.gz" | cut -f1)"
    fi
  fi
done
