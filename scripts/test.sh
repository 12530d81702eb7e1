#!/usr/bin/env bash
# Runs every test: installs the window tests' needs when it can (Debian, as root), starts a virtual display if none is set.
set -euo pipefail
cd "$(dirname "$0")/.."

if command -v apt-get >/dev/null 2>&1 && [ "$(id -u)" = "0" ]; then
  need=()
  for pkg in xvfb xauth libgl1-mesa-dri libglx-mesa0 libgl1 libasound2 fonts-dejavu-core dbus x11-utils; do
    dpkg -s "$pkg" >/dev/null 2>&1 || need+=("$pkg")
  done
  if [ ${#need[@]} -gt 0 ]; then
    apt-get update -qq
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "${need[@]}" >/dev/null || \
      DEBIAN_FRONTEND=noninteractive apt-get install -y -qq xvfb xauth libgl1-mesa-dri libglx-mesa0 libgl1 fonts-dejavu-core dbus x11-utils >/dev/null
  fi
fi

# A virtual display for the window tests (they also start their own when none is set).
if [ -z "${DISPLAY:-}" ] && command -v Xvfb >/dev/null 2>&1; then
  . scripts/xvfb.sh
  start_xvfb 1600x1600x24
  trap 'kill $XVFB_PID 2>/dev/null || true' EXIT
fi
export LIBGL_ALWAYS_SOFTWARE=1

# Headless tests and the window tests.
dotnet test HueCube.sln -c Release
