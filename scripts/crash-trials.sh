#!/usr/bin/env bash
# Crash trials: paint and leave a picture or a voxel model, delete or restart a work from My Work, paint and close the
# window; kill the game with SIGKILL at each sync point and at random moments of it; then check that the next start
# opens the work and that every saved work is whole. Exits non-zero when any trial fails.
#   scripts/crash-trials.sh [TRIALS] [SEED]     (default 200 trials, a fresh seed)
set -euo pipefail
cd "$(dirname "$0")/.."
export HUECUBE_CRASH_TRIALS="${1:-200}"
if [ -n "${2:-}" ]; then export HUECUBE_CRASH_SEED="$2"; fi
if [ -z "${DISPLAY:-}" ]; then
  . scripts/xvfb.sh
  start_xvfb 1280x1600x24
  trap 'kill $XVFB_PID' EXIT
fi
export LIBGL_ALWAYS_SOFTWARE=1
dotnet build tests/HueCube.WindowTests -c Release
log=$(mktemp)
status=0
dotnet test tests/HueCube.WindowTests -c Release --no-build --filter "FullyQualifiedName~CrashTrials" --logger "console;verbosity=normal" \
  >"$log" 2>&1 || status=$?
grep -E "crash trials|Passed|Failed|seed|Error Message|Assert" "$log" || true
rm -f "$log"
if [ "$status" -ne 0 ]; then echo "crash trials FAILED (dotnet test exit $status)" >&2; fi
exit "$status"
