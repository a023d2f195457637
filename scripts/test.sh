#!/usr/bin/env bash
# Runs every test. Window tests need a display: without one this brings up Xvfb,
# installing it first when it is missing and we are root (as on CI).
set -euo pipefail
cd "$(dirname "$0")/.."

need_xvfb() { ! command -v Xvfb >/dev/null 2>&1 || ! command -v xauth >/dev/null 2>&1; }

if [ -z "${DISPLAY:-}" ]; then
  if need_xvfb; then
    if [ "$(id -u)" = "0" ] && command -v apt-get >/dev/null 2>&1; then
      echo "Installing xvfb and xauth for the window tests..."
      apt-get update -qq >/dev/null
      DEBIAN_FRONTEND=noninteractive apt-get install -y -qq xvfb xauth libgl1 libgl1-mesa-dri fonts-dejavu-core >/dev/null
    else
      echo "The window tests need a display. Install xvfb and xauth (e.g. 'sudo apt-get install xvfb xauth') or set DISPLAY." >&2
      exit 1
    fi
  fi
  display=":$(( 90 + RANDOM % 500 ))"
  # -noreset: a window opened right after another closed must not meet a server in mid-reset
  Xvfb "$display" -screen 0 1280x1024x24 -nolisten tcp -noreset >/dev/null 2>&1 &
  xvfb_pid=$!
  trap 'kill $xvfb_pid 2>/dev/null || true' EXIT
  export DISPLAY="$display"
  for _ in $(seq 1 50); do
    [ -e "/tmp/.X11-unix/X${display#:}" ] && break
    sleep 0.1
  done
fi

dotnet test Bendgrid.slnx --nologo "$@"
