#!/usr/bin/env bash
# Frames per second and per-pass drawing costs of a scene in the window under a virtual display.
# usage: tools/draw-figures.sh SCENE [SECONDS] [extra game options...]
#   DEADWALL_PROFILE_DRAW=1 (set here) waits for the GPU after every pass to time it;
#   set UNCAPPED=1 to lift the frame cap, PLAIN=1 for an unprofiled run (frame rate only).
set -euo pipefail
cd "$(dirname "$0")/.."
scene=${1:?scene}; secs=${2:-20}; shift $(( $# >= 2 ? 2 : 1 ))
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT
dotnet build -c Release -nologo -v quiet src/Deadwall >/dev/null
# A player who has seen the first-time hints: they pause the level.
mkdir -p "$out/dd" && echo '{ "hintsDismissed": true }' >"$out/dd/settings.json"
env DEADWALL_PROFILE_DRAW=$([ "${PLAIN:-0}" = 1 ] && echo 0 || echo 1) DEADWALL_UNCAPPED=${UNCAPPED:-0} \
  xvfb-run -a -s "-screen 0 1280x720x24" dotnet src/Deadwall/bin/Release/net10.0/Deadwall.dll \
  --scene "$scene" --game-seconds "$secs" --seed 3 --data-dir "$out/dd" --report "$out/r.json" "$@" 2>"$out/log" || true
grep -o 'First frame drawn [0-9]* ms' "$out/log" || true
python3 - "$out/r.json" <<'PY'
import json, sys
r = json.load(open(sys.argv[1])); d = r.get('drawing', {})
print(f"frames {r['frames']}, max zombies alive {r.get('maxZombiesAlive', '?')}, fps {d.get('fps')}, frame ms {d.get('frameMs')}")
for k, v in d.get('passMs', {}).items(): print(f"  {k:32s} {v:7.3f} ms")
PY
