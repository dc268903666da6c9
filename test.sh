#!/usr/bin/env bash
# Runs every test. On a fresh Debian/Ubuntu machine it first installs what the window tests
# need (a virtual display, a mouse driver for it, a window manager, Mesa's GL, a screenshot
# tool), the desktop's validators for the launcher and its description, and Wine, which runs the
# Windows build (tests/Trickbox.Desktop.Tests/WindowsBuildTests.cs), when it may. Wine needs
# nothing set for .NET: that test makes a prefix of its own with Wine's offers to download its own
# .NET and browser left out and its crash dialog off; the game's runtimeconfig runs reflection
# interpreted, without which .NET crashed under Wine freeing code it had generated.
set -euo pipefail
cd "$(dirname "$0")"

need=()
command -v Xvfb >/dev/null || need+=(xvfb)
command -v xauth >/dev/null || need+=(xauth)
command -v xdotool >/dev/null || need+=(xdotool)
command -v openbox >/dev/null || need+=(openbox)
command -v import >/dev/null || need+=(imagemagick)
[ -e /usr/lib/x86_64-linux-gnu/dri/swrast_dri.so ] || [ -e /usr/lib/aarch64-linux-gnu/dri/swrast_dri.so ] || need+=(libgl1-mesa-dri)
dpkg -s libgl1 >/dev/null 2>&1 || need+=(libgl1)
# The desktop's own checks of the launcher and the software-centre description.
command -v desktop-file-validate >/dev/null || need+=(desktop-file-utils)
command -v appstreamcli >/dev/null || need+=(appstream)
# 64-bit Wine alone: the game is a 64-bit program, so no i386 packages are needed.
[ "$(uname -m)" != x86_64 ] || command -v wine >/dev/null || need+=(wine wine64)
if [ ${#need[@]} -gt 0 ] && command -v apt-get >/dev/null; then
  sudo=""
  [ "$(id -u)" -eq 0 ] || sudo="sudo"
  echo "installing for the tests: ${need[*]}"
  $sudo apt-get update -qq >/dev/null
  DEBIAN_FRONTEND=noninteractive $sudo apt-get install -y -qq --no-install-recommends "${need[@]}" >/dev/null
fi

dotnet test Trickbox.slnx --nologo "$@"
