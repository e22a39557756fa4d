#!/usr/bin/env bash
# The growth table: the stress scene run once per crowd size, headless, each row from its report's
# "horde" block (the frames after the crowd is full). Prints a markdown table.
# usage: tools/horde-growth.sh [SECONDS] [N ...]      (default 40 s; 41 114 410 1228 2048 4100)
set -euo pipefail
cd "$(dirname "$0")/.."
secs=${1:-40}; shift $(( $# >= 1 ? 1 : 0 ))
sizes=("$@"); [ ${#sizes[@]} -eq 0 ] && sizes=(41 114 410 1228 2048 4100)
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT
dotnet build -c Release -nologo -v quiet src/Deadwall >/dev/null
echo "load average: $(cut -d' ' -f1-3 /proc/loadavg), $(nproc) cores"
echo
echo "| zombies asked | alive on the map (min / mean) | frame ms mean | p50 | p99 | physics | navigation | behaviours | interface | steady frames allocating |"
echo "|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|"
for n in "${sizes[@]}"; do
  dotnet src/Deadwall/bin/Release/net10.0/Deadwall.dll --headless --scene HordeStress --zombies "$n" \
    --game-seconds "$secs" --seed 1 --data-dir "$out/dd$n" --report "$out/r$n.json" >/dev/null 2>&1 || true
  python3 - "$out/r$n.json" <<'PY'
import json, sys
h = json.load(open(sys.argv[1]))['horde']
a, f, s = h['zombiesAlive'], h['frameMs'], h['subsystemMs']
al = h['allocatedBytesPerFrame']
print(f"| {h['zombiesRequested']} | {a.get('min', '?')} / {a.get('mean', '?')} | {f['mean']:.2f} | {f['p50']:.2f} | {f['p99']:.2f} | "
      f"{s['physics']['mean']:.2f} | {s['navigation']['mean']:.2f} | {s['behaviours']['mean']:.2f} | {s['interface']['mean']:.2f} | "
      f"{al['framesAllocating']} of {h['steadyFrames']} |")
PY
done
