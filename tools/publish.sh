#!/usr/bin/env bash
# Publishes the game as a self-contained build a player can unpack and run: the .NET runtime,
# the native libraries (SDL, OpenAL, Skia) and the content folder travel with it, so the
# machine needs no SDK and no runtime.
#
#   tools/publish.sh                 Linux x64  -> dist/trickbox-linux-x64/ and dist/trickbox-linux-x64.tar.gz
#   tools/publish.sh win-x64         Windows    -> dist/trickbox-win-x64/   (run Trickbox.exe)
#   tools/publish.sh osx-arm64       macOS      -> dist/trickbox-osx-arm64/ (osx-x64 for Intel Macs)
#   tools/publish.sh --jit [RID]     the same, but compiled as the game runs (the plain .NET build)
#   tools/publish.sh --aot [RID]     insist on the ahead-of-time build, and fail where it cannot be made
#
# For the platform it runs on (Linux x64 on a 64-bit PC, say) the build is compiled ahead of time
# to native code when clang is there to link it: it starts in about half the time and holds less
# memory. Elsewhere, or without clang, it is the plain build, which runs just the same.
#
# The build is made in a folder of its own (dist/.build), so it leaves the working tree's
# bin and obj alone. For the Linux build it then starts the result with no dotnet on PATH and
# has it check every scene file, which proves it runs on a machine without the SDK.
set -euo pipefail
cd "$(dirname "$0")/.."
mode=auto
case "${1:-}" in
  --aot) mode=aot; shift ;;
  --jit) mode=jit; shift ;;
esac
rid="${1:-linux-x64}"
case "$rid" in
  linux-x64|linux-arm64|win-x64|win-arm64|osx-x64|osx-arm64) ;;
  *) echo "publish: unknown platform \"$rid\" (linux-x64, linux-arm64, win-x64, win-arm64, osx-x64, osx-arm64)" >&2; exit 2 ;;
esac
here=""
case "$(uname -s)-$(uname -m)" in
  Linux-x86_64) here=linux-x64 ;;
  Linux-aarch64) here=linux-arm64 ;;
  Darwin-x86_64) here=osx-x64 ;;
  Darwin-arm64) here=osx-arm64 ;;
esac
if [ "$mode" = auto ]; then
  if [ "$rid" = "$here" ] && command -v clang >/dev/null; then mode=aot
  else
    mode=jit
    [ "$rid" = "$here" ] && echo "publish: no clang here, so this is the plain build (install clang for the ahead-of-time one)"
  fi
fi
aot=()
[ "$mode" = aot ] && aot=(-p:PublishAot=true)
out="dist/trickbox-$rid"
rm -rf "$out"
dotnet publish src/desktop -c Release -r "$rid" --self-contained true \
  -p:DebugType=none -p:GenerateDocumentationFile=false "${aot[@]}" \
  --artifacts-path dist/.build -o "$out" --nologo -v q

case "$rid" in
  linux-*)
    chmod +x "$out/Trickbox"
    tar -C dist -czf "dist/trickbox-$rid.tar.gz" "trickbox-$rid"
    if [ "$rid" = linux-x64 ] && [ "$(uname -m)" = x86_64 ]; then
      empty=$(mktemp -d)
      # No dotnet anywhere it could be found: an empty PATH and no DOTNET_ROOT.
      env -i HOME="$empty" PATH="$empty" "$out/Trickbox" --check
      rmdir "$empty"
    fi
    echo "published $out ($mode build; run ./Trickbox) and dist/trickbox-$rid.tar.gz"
    ;;
  win-*)
    (cd dist && rm -f "trickbox-$rid.zip" && { command -v zip >/dev/null && zip -qr "trickbox-$rid.zip" "trickbox-$rid" || true; })
    echo "published $out ($mode build; run Trickbox.exe)"
    ;;
  osx-*)
    tar -C dist -czf "dist/trickbox-$rid.tar.gz" "trickbox-$rid"
    echo "published $out ($mode build; run ./Trickbox) and dist/trickbox-$rid.tar.gz"
    ;;
esac
