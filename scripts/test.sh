#!/usr/bin/env bash
# Runs every test. Window tests need a display: without one this brings up Xvfb,
# installing it first when it is missing and we are root (as on CI).
set -euo pipefail
cd "$(dirname "$0")/.."

need_xvfb() { ! command -v Xvfb >/dev/null 2>&1 || ! command -v xauth >/dev/null 2>&1; }
need_packaging() {
  { ! command -v gcc >/dev/null 2>&1 && ! command -v clang >/dev/null 2>&1; } || [ ! -e /usr/include/zlib.h ] \
    || ! command -v lintian >/dev/null 2>&1 || ! command -v desktop-file-validate >/dev/null 2>&1 || ! command -v appstreamcli >/dev/null 2>&1
}

# The native build and the package test need a C toolchain, zlib's headers and the packages' validators.
if need_packaging; then
  if [ "$(id -u)" = "0" ] && command -v apt-get >/dev/null 2>&1; then
    echo "Installing the native build's toolchain and the package validators..."
    apt-get update -qq >/dev/null
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq gcc zlib1g-dev lintian desktop-file-utils appstream >/dev/null
  else
    echo "The package test will be skipped: install gcc, zlib1g-dev, lintian, desktop-file-utils and appstream to run it." >&2
  fi
fi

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
  # Xvfb picks a free display itself and writes its number once it accepts clients.
  fifo="$(mktemp -u)"; mkfifo "$fifo"
  xvfb_log="$(mktemp)"
  Xvfb -displayfd 3 -screen 0 1280x1024x24 -nolisten tcp -noreset 3>"$fifo" >"$xvfb_log" 2>&1 &
  xvfb_pid=$!
  trap 'kill $xvfb_pid 2>/dev/null || true; rm -f "$fifo" "$xvfb_log"' EXIT
  if ! read -r -t 20 number <"$fifo" || [ -z "$number" ]; then
    echo "Xvfb did not start:" >&2; cat "$xvfb_log" >&2; exit 1
  fi
  export DISPLAY=":$number"
fi

# The build enforces the style rules of .editorconfig (warnings are errors); what it cannot see is layout.
echo "Checking the code layout (dotnet format whitespace)..."
if ! dotnet format whitespace Bendgrid.slnx --verify-no-changes; then
  echo "The code is not laid out as .editorconfig asks: run 'dotnet format Bendgrid.slnx'." >&2
  exit 1
fi

dotnet test Bendgrid.slnx --nologo "$@"
