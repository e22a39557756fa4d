#!/usr/bin/env bash
# Plays the game on a real full disk and in a real read-only folder (needs root for the mounts):
# a small tmpfs filled to the last byte, and a read-only bind mount. Each run must exit 0 with no
# exception, reach a level and come back, say on screen and in the log that progress could not
# be saved, and leave the last good save.dat on disk byte for byte.
#   tools/save-disk.sh [GAME_SECONDS]    (default 600)
set -euo pipefail
cd "$(dirname "$0")/.."
secs=${1:-600}
[ "$(id -u)" -eq 0 ] || { echo "needs root (mount)"; exit 2; }
dotnet build -c Release -nologo -v quiet >/dev/null
game=(dotnet src/Deadwall/bin/Release/net10.0/Deadwall.dll)
work=$(mktemp -d /tmp/deadwall-disk.XXXXXX)
cleanup() { umount "$work/full" 2>/dev/null || true; umount "$work/ro" 2>/dev/null || true; rm -rf "$work"; }
trap cleanup EXIT

# A profile to protect: one short session on a good disk.
mkdir -p "$work/seed"
"${game[@]}" --headless --autoplay --game-seconds 200 --seed 3 --data-dir "$work/seed" >/dev/null 2>&1
rm -f "$work/seed/Deadwall.log"

check() { # name dir
  local name=$1 dir=$2 rc=0
  local before; before=$(sha256sum "$dir/save.dat" | cut -d' ' -f1)
  "${game[@]}" --headless --autoplay --game-seconds "$secs" --seed 5 --data-dir "$dir" \
    --report "$work/$name.json" 2>"$work/$name.err" || rc=$?
  local after; after=$(sha256sum "$dir/save.dat" | cut -d' ' -f1)
  local failed; failed=$(grep -c "Progress could not be saved" "$work/$name.err" || true)
  python3 - "$work/$name.json" "$name" "$rc" "$before" "$after" "$failed" <<'PY'
import json, sys
r = json.load(open(sys.argv[1])); name, rc, before, after, failed = sys.argv[2], int(sys.argv[3]), sys.argv[4], sys.argv[5], int(sys.argv[6])
levels = sum(1 for s in r['scene'] if s.startswith('Level'))
print(f"{name}: exit {rc}, {r['frames']} frames, {r['gameSeconds']:.0f} s of game, scenes {len(r['scene'])} ({levels} levels), "
      f"exceptions {r['exceptions']['count']}, saves written {r['saves']}, failed saves reported {failed}, "
      f"save.dat {'unchanged' if before == after else 'CHANGED'}")
ok = rc == 0 and r['exceptions']['count'] == 0 and levels > 0 and failed > 0 and before == after
sys.exit(0 if ok else 1)
PY
}

status=0
# A full disk: a 512 KiB tmpfs holding the profile, then filled to the last byte.
mkdir -p "$work/full"
mount -t tmpfs -o size=512k tmpfs "$work/full"
cp "$work/seed/save.dat" "$work/seed/save.dat.bak" "$work/full/"
dd if=/dev/zero of="$work/full/filler" bs=4k 2>/dev/null || true
dd if=/dev/zero of="$work/full/filler2" bs=1 2>/dev/null || true
echo "full disk: $(df -h "$work/full" | tail -1 | awk '{print $3 " used, " $4 " free"}')"
check "full-disk" "$work/full" || status=1

# A read-only folder: a bind mount of a copy, remounted read-only.
mkdir -p "$work/ro" "$work/ro-src"
cp "$work/seed/save.dat" "$work/seed/save.dat.bak" "$work/ro-src/"
mount --bind "$work/ro-src" "$work/ro"
mount -o remount,bind,ro "$work/ro"
check "read-only" "$work/ro" || status=1
exit $status
