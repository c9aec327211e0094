#!/usr/bin/env bash
# Runs PipelineWorldBench on this tree and on an older commit (default: the last commit before the
# pass list) in one job, on the same pinned cores with the same number of rasteriser threads, and
# prints both means, their ratio and the bytes allocated per frame.
#   bash bench/Ardent.Bench/Rendering/compare-old-pipeline.sh [OLD_COMMIT] [CORES]
set -euo pipefail
here="$(cd "$(dirname "$0")/../../.." && pwd)"
old="${1:-a5479b0}"
cores="${2:-0-3}"
threads=3
work="$(mktemp -d /tmp/ardent-old-pipeline.XXXXXX)"
trap 'git -C "$here" worktree remove --force "$work/tree" >/dev/null 2>&1 || true; rm -rf "$work"' EXIT

git -C "$here" worktree add --detach "$work/tree" "$old" >/dev/null
cp "$here/bench/Ardent.Bench/Rendering/PipelineWorldBench.cs" "$work/tree/bench/Ardent.Bench/Rendering/"

run() {
  local tree="$1" out="$2"
  (cd "$tree" && dotnet build bench/Ardent.Bench -c Release -m:3 -nologo -v q >/dev/null)
  (cd "$tree" && LP_NUM_THREADS=$threads taskset -c "$cores" xvfb-run -a -s "-screen 0 1280x720x24" \
    dotnet bench/Ardent.Bench/bin/Release/net10.0/Ardent.Bench.dll --filter '*PipelineWorldBench*' --exporters csv \
    --artifacts "$out" >/dev/null)
  # Mean and Allocated columns of the CSV report.
  python3 - "$out" <<'PY'
import csv, glob, sys
f = glob.glob(sys.argv[1] + "/results/*PipelineWorldBench-report.csv")[0]
row = next(csv.DictReader(open(f)))
print(row["Mean"], "|", row.get("Allocated", "?"))
PY
}

echo "old ($old):"; o="$(run "$work/tree" "$work/old")"; echo "  $o"
echo "new (working tree):"; n="$(run "$here" "$work/new")"; echo "  $n"
python3 - "$o" "$n" <<'PY'
import sys, re
def ms(s):
    v, unit = re.match(r"\s*([\d.,]+)\s*(\w+)", s.split("|")[0]).groups()
    v = float(v.replace(",", ""))
    return v * {"s": 1000, "ms": 1, "us": 1e-3, "μs": 1e-3, "ns": 1e-6}[unit]
print("ratio new/old: %.3f" % (ms(sys.argv[2]) / ms(sys.argv[1])))
PY
