#!/usr/bin/env bash
# Installs Trickbox for this user, with its launcher, icon and description in the desktop's menus:
#   packaging/linux/install.sh                 build the game (tools/publish.sh) into ~/.local/lib/trickbox
#   packaging/linux/install.sh --from DIR      use a game already built in DIR (./install.sh --from . in a release)
#   packaging/linux/install.sh --uninstall     take the launcher, the icon, the art cache and the built game away
# The saved progress (~/.local/share/trickbox) is never touched.
set -euo pipefail

here="$(cd "$(dirname "$0")" && pwd)"
repo="$(cd "$here/../.." && pwd)"

say() { echo "trickbox: $*"; }
fail() { echo "trickbox: $*" >&2; exit 1; }

# The home folder, for the places that default to it; only asked for where one is needed.
home() {
  case "${HOME:-}" in
    /*) printf '%s' "$HOME" ;;
    *) fail "HOME is not set to a folder (it is \"${HOME:-}\"); set it, or give XDG_DATA_HOME and TRICKBOX_APP_DIR" ;;
  esac
}
# A relative XDG_DATA_HOME is not a place at all by the XDG rules: it is ignored, not taken
# to mean somewhere under the current folder.
case "${XDG_DATA_HOME:-}" in
  /*) share="$XDG_DATA_HOME" ;;
  *) share="$(home)/.local/share" || exit 1 ;;
esac
app="${TRICKBOX_APP_DIR:-}"
[ -n "$app" ] || app="$(home)/.local/lib/trickbox" || exit 1
id=io.github.trickbox.Trickbox
launcher="$share/applications/$id.desktop"
icons="$share/icons/hicolor"
metainfo="$share/metainfo/$id.metainfo.xml"
# What earlier versions installed under the game's old name, taken away on the way.
old=("$share/applications/trickbox.desktop" "$icons/256x256/apps/trickbox.png" "$icons/scalable/apps/trickbox.svg")

from=""
case "${1:-}" in
  "") ;;
  --from) [ $# -ge 2 ] || fail "--from needs the folder the game was built into"; from="$2" ;;
  --uninstall)
    rm -f "$launcher" "$icons/256x256/apps/$id.png" "$icons/scalable/apps/$id.svg" "$metainfo" "${old[@]}"
    # Only a folder that holds the built game is taken away, whatever TRICKBOX_APP_DIR says.
    if [ -x "$app/Trickbox" ] && [ -d "$app/content/scenes" ]; then rm -rf "$app"; fi
    # The pictures the game drew for this screen; it draws them again if it is run later.
    case "${XDG_CACHE_HOME:-}" in
      /*) cache="$XDG_CACHE_HOME/trickbox" ;;
      *) cache="$(home)/.cache/trickbox" || exit 1 ;;
    esac
    rm -rf "$cache/art"
    rmdir "$cache" 2>/dev/null || true
    command -v update-desktop-database >/dev/null && update-desktop-database -q "$share/applications" || true
    say "removed the launcher, the icon, the art cache and $app (your progress is kept)"
    exit 0 ;;
  -h|--help) sed -n '2,6p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
  *) fail "unknown option $1 (try --help)" ;;
esac

# Run from inside an unpacked release, the game is right here.
if [ -z "$from" ] && [ -x "$here/Trickbox" ] && [ -d "$here/content/scenes" ]; then from="$here"; fi

if [ -z "$from" ]; then
  command -v dotnet >/dev/null || fail "the .NET SDK (dotnet) is needed to build the game; or give a built one with --from DIR"
  case "$(uname -m)" in
    x86_64) rid=linux-x64 ;;
    aarch64|arm64) rid=linux-arm64 ;;
    *) fail "no build for this machine ($(uname -m)); give a built game with --from DIR" ;;
  esac
  say "building the game (tools/publish.sh $rid)"
  "$repo/tools/publish.sh" "$rid" >/dev/null
  # A folder of ours (it holds the built game) is replaced whole; anything else is not touched.
  if [ -e "$app" ]; then
    [ -x "$app/Trickbox" ] && [ -d "$app/content/scenes" ] || fail "$app is in the way and is not an earlier install; move it, or set TRICKBOX_APP_DIR"
    rm -rf "$app"
  fi
  mkdir -p "$(dirname "$app")"
  cp -R "$repo/dist/trickbox-$rid" "$app"
  from="$app"
fi
from="$(cd "$from" 2>/dev/null && pwd)" || fail "there is no folder $from"
game="$from/Trickbox"
[ -x "$game" ] || fail "$from holds no built game (no executable named Trickbox)"
[ -d "$from/content/scenes" ] || fail "$from has no content folder beside the game"

# The launcher's Exec line quotes the path; characters that its quoting rules treat specially
# are refused rather than escaped, so nothing in a folder name can become part of a command.
# A launcher is UTF-8 text on lines of their own: control characters (a tab, a CR) and bytes
# that are not UTF-8 would give one that is invalid, or that runs nothing.
case "$game" in
  *[\"\`\$\\%]*|*[[:cntrl:]]*) fail "the game's path \"$game\" has a character a launcher cannot carry safely; install it elsewhere (TRICKBOX_APP_DIR)" ;;
esac
if ! printf '%s' "$game" | iconv -f UTF-8 -t UTF-8 >/dev/null 2>&1; then
  fail "the game's path \"$game\" is not UTF-8 text, which a launcher must be; install it elsewhere (TRICKBOX_APP_DIR)"
fi

mkdir -p "$share/applications" "$icons/256x256/apps" "$icons/scalable/apps" "$share/metainfo"
rm -f "${old[@]}"
install -m 644 "$here/$id.png" "$icons/256x256/apps/$id.png"
install -m 644 "$here/$id.svg" "$icons/scalable/apps/$id.svg"
install -m 644 "$here/$id.metainfo.xml" "$metainfo"
tmp="$(mktemp "$share/applications/.trickbox.XXXXXX")"
while IFS= read -r line; do
  case "$line" in
    Exec=*) printf 'Exec="%s"\n' "$game" ;;
    TryExec=*) ;;
    *) printf '%s\n' "$line" ;;
  esac
done < "$here/$id.desktop" > "$tmp"
chmod 644 "$tmp"
mv "$tmp" "$launcher"

command -v update-desktop-database >/dev/null && update-desktop-database -q "$share/applications" || true
# A cache of the user's icons is refreshed only where one is kept already: a new one would hide
# icons that other programs add later without refreshing it.
if [ -f "$icons/icon-theme.cache" ] && command -v gtk-update-icon-cache >/dev/null; then gtk-update-icon-cache -q -t "$icons" 2>/dev/null || true; fi
say "installed: $launcher (runs $game)"
