#!/usr/bin/env bash
# Runs the whole test suite again and again under a virtual display, the way .ci/run does, and
# collects every failure, crash and hang with its message (test order changes from run to run).
#   tools/suite-soak.sh [RUNS] [AT_ONCE] [BUSY] [OUT]
# RUNS: runs per suite (default 10); AT_ONCE: suites side by side, each from its own clone of
# HEAD (default 1); BUSY: busy loops kept spinning meanwhile, for extra load (default 0);
# OUT: folder for the results (default a new one under /tmp). Crash and hang dumps (about 1 GB
# each) stay in OUT; read their stacks with gdb or dotnet-dump.
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-10}; at_once=${2:-1}; busy=${3:-0}; out=${4:-$(mktemp -d /tmp/deadwall-soak-XXXXXX)}
mkdir -p "$out"
busy_pids=()
cleanup() { for p in "${busy_pids[@]}"; do kill "$p" 2>/dev/null || true; done; }
trap cleanup EXIT
for ((b = 0; b < busy; b++)); do (while :; do :; done) & busy_pids+=($!); done

suite() {
  local n=$1 clone="$out/clone-$1"
  rm -rf "$clone"
  git clone -q . "$clone"
  (cd "$clone" && dotnet build -c Release -nologo -v quiet >/dev/null)
  for ((i = 1; i <= runs; i++)); do
    local d="$out/run-$n-$i" start=$SECONDS load
    load=$(cut -d' ' -f1 /proc/loadavg)
    (cd "$clone" && xvfb-run -a -s "-screen 0 1920x1080x24" dotnet test -c Release --no-build -nologo \
      --logger "trx;LogFileName=t.trx" --results-directory "$d" --blame-crash --blame-hang-timeout 120s) >"$d.txt" 2>&1 || true
    echo "run $n-$i: $((SECONDS - start)) s, load $load: $(grep -hE 'Passed!|Failed!' "$d.txt" | sed 's/ - Deadwall.*//' | head -1)$(grep -q 'Test Run Aborted' "$d.txt" && echo ' ABORTED')"
  done
}

suites=()
for ((s = 1; s <= at_once; s++)); do suite "$s" & suites+=($!); done
wait "${suites[@]}"   # not the busy loops, which never end
cleanup

# Every failed test with its message, and what each crash or hang was running.
python3 - "$out" <<'PY'
import glob, os, re, sys, xml.etree.ElementTree as ET
out = sys.argv[1]
for trx in sorted(glob.glob(os.path.join(out, "run-*", "t.trx"))):
    root = ET.parse(trx).getroot()
    ns = {"t": root.tag.split("}")[0][1:]}
    for r in root.findall(".//t:UnitTestResult", ns):
        if r.get("outcome") == "Failed":
            msg = r.find(".//t:Message", ns)
            print(f"{os.path.basename(os.path.dirname(trx))}: FAILED {r.get('testName')}: {(msg.text or '').strip()[:400] if msg is not None else ''}")
for txt in sorted(glob.glob(os.path.join(out, "run-*.txt"))):
    text = open(txt, errors="replace").read()
    if "Test Run Aborted" in text:
        m = re.search(r"The test running when the crash occurred: \n(.*)", text)
        print(f"{os.path.basename(txt)[:-4]}: ABORTED while {m.group(1).strip() if m else 'unknown'}; dumps: {', '.join(glob.glob(os.path.join(out, os.path.basename(txt)[:-4], '*', '*.dmp')))}")
PY
echo "results in $out"
