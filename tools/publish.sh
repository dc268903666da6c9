#!/usr/bin/env bash
# Publishes the game as a self-contained build a player can unpack and run: the .NET runtime,
# the native libraries (SDL, OpenAL, Skia) and the content folder travel with it, so the
# machine needs no SDK and no runtime.
#
#   tools/publish.sh                 Linux x64  -> dist/trickbox-linux-x64/, dist/trickbox-VERSION-linux-x64.tar.gz
#                                                  and dist/trickbox_VERSION_amd64.deb
#   tools/publish.sh win-x64         Windows    -> dist/trickbox-win-x64/   (run Trickbox.exe) and dist/trickbox-VERSION-win-x64.zip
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
#
# A Linux build carries what a player needs beside the game (the launcher, the icon, the
# software-centre description, a short README, the licence and install.sh), and is also made into
# a Debian package with dpkg-deb alone: `sudo apt install ./dist/trickbox_VERSION_amd64.deb`.
set -euo pipefail
cd "$(dirname "$0")/.."
fail() { echo "publish: $*" >&2; exit 1; }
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

# The one version, from Directory.Build.props; the description's newest release must name it.
id=io.github.trickbox.Trickbox
linux=packaging/linux
version="$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -n 1)"
[ -n "$version" ] || fail "Directory.Build.props has no <Version>"
release="$(grep -o '<release version="[^"]*"' "$linux/$id.metainfo.xml" | head -n 1 | cut -d'"' -f2)"
[ "$release" = "$version" ] || fail "the newest release in $linux/$id.metainfo.xml is \"$release\", but the game's version is $version: add a <release> for it"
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

# A tarball named for the version, whose one folder is too: trickbox-1.0.0-linux-x64/.
tarball() {
  rm -f "dist/trickbox-$rid.tar.gz" dist/trickbox-*-"$rid".tar.gz
  tar -C dist --transform "s,^trickbox-$rid,trickbox-$version-$rid," -czf "dist/trickbox-$version-$rid.tar.gz" "trickbox-$rid"
}

# The Debian package: the game in /usr/lib/trickbox, started as /usr/games/trickbox, with its
# launcher, icons and description where the desktop looks for them.
debian() {
  local arch root size
  case "$rid" in linux-x64) arch=amd64 ;; linux-arm64) arch=arm64 ;; esac
  root="dist/.deb-$rid"
  deb="dist/trickbox_${version}_$arch.deb"
  rm -rf "$root" dist/trickbox_*_"$arch".deb
  mkdir -p "$root/DEBIAN" "$root/usr/lib" "$root/usr/games" "$root/usr/share/applications" \
    "$root/usr/share/icons/hicolor/256x256/apps" "$root/usr/share/icons/hicolor/scalable/apps" \
    "$root/usr/share/metainfo" "$root/usr/share/doc/trickbox"
  cp -R "$out" "$root/usr/lib/trickbox"
  # What the package installs elsewhere, or that only a copy from the tarball needs.
  rm -f "$root/usr/lib/trickbox/"{install.sh,README.txt,LICENSE,"$id".desktop,"$id".png,"$id".svg,"$id".metainfo.xml}
  ln -s ../lib/trickbox/Trickbox "$root/usr/games/trickbox"
  sed 's|^Exec=.*|Exec=/usr/games/trickbox|; /^# The installer writes/d' "$linux/$id.desktop" > "$root/usr/share/applications/$id.desktop"
  install -m 644 "$linux/$id.png" "$root/usr/share/icons/hicolor/256x256/apps/$id.png"
  install -m 644 "$linux/$id.svg" "$root/usr/share/icons/hicolor/scalable/apps/$id.svg"
  install -m 644 "$linux/$id.metainfo.xml" "$root/usr/share/metainfo/$id.metainfo.xml"
  install -m 644 LICENSE "$root/usr/share/doc/trickbox/copyright"
  # Readable by all, written by root alone; what is executable stays so (the game, createdump).
  chmod -R u=rwX,go=rX "$root"
  size="$(du -sk --exclude=DEBIAN "$root" | cut -f1)"
  cat > "$root/DEBIAN/control" <<CONTROL
Package: trickbox
Version: $version
Architecture: $arch
Maintainer: The Trickbox team <trickbox@example.org>
Installed-Size: $size
Depends: libc6, libgcc-s1, libstdc++6, zlib1g, libgl1, libx11-6
Recommends: libasound2 | libasound2t64 | libpulse0, libgl1-mesa-dri
Section: games
Priority: optional
Homepage: https://github.com/trickbox/trickbox
Description: trick-riddle puzzle game
 Twenty-nine one-screen trick riddles and a thirtieth level at the bottom of
 the box that keeps a secret. Each riddle has a hint that nudges and a free
 solution; played with the mouse, the keyboard or a touchscreen.
CONTROL
  # gzip: a few seconds for the ~100 MB of the build, where xz takes a minute for 30% less.
  dpkg-deb --root-owner-group -Zgzip --build "$root" "$deb" >/dev/null
  rm -rf "$root"
}

case "$rid" in
  linux-*)
    chmod +x "$out/Trickbox"
    for f in "$id.desktop" "$id.png" "$id.svg" "$id.metainfo.xml" README.txt; do install -m 644 "$linux/$f" "$out/$f"; done
    install -m 755 "$linux/install.sh" "$out/install.sh"
    install -m 644 LICENSE "$out/LICENSE"
    tarball
    if [ "$rid" = linux-x64 ] && [ "$(uname -m)" = x86_64 ]; then
      empty=$(mktemp -d)
      # No dotnet anywhere it could be found: an empty PATH and no DOTNET_ROOT.
      env -i HOME="$empty" PATH="$empty" "$out/Trickbox" --check
      rmdir "$empty"
    fi
    deb="no .deb (dpkg-deb is not installed)"
    command -v dpkg-deb >/dev/null && debian
    echo "published $out ($mode build; run ./Trickbox), dist/trickbox-$version-$rid.tar.gz and $deb"
    ;;
  win-*)
    install -m 644 LICENSE "$out/LICENSE.txt"
    zipped="no .zip (zip is not installed)"
    (cd dist && rm -f "trickbox-$rid.zip" trickbox-*-"$rid".zip)
    if command -v zip >/dev/null; then
      (cd dist && zip -qr "trickbox-$version-$rid.zip" "trickbox-$rid")
      zipped="dist/trickbox-$version-$rid.zip"
    fi
    echo "published $out ($mode build; run Trickbox.exe, a windowed program) and $zipped"
    ;;
  osx-*)
    install -m 644 LICENSE "$out/LICENSE"
    tarball
    echo "published $out ($mode build; run ./Trickbox) and dist/trickbox-$version-$rid.tar.gz"
    ;;
esac
