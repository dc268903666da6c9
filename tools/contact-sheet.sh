#!/usr/bin/env bash
# Draws every screen of the game into one picture: the 34 scenes as they open, and each level
# once more as it looks solved (the moment between the last move and "Next Level", or for a
# riddle solved by its last move, "Next Level" opening on it). Made by the game itself (--shot,
# no display needed), put together with ImageMagick's montage.
#
#   tools/contact-sheet.sh [OUT.png]        (default docs/screens/all-levels.png)
#
# A picture that is missing, or any warning while drawing, stops it with the scene's name.
set -euo pipefail
cd "$(dirname "$0")/.."
out="${1:-docs/screens/all-levels.png}"
command -v montage >/dev/null || { echo "contact-sheet: ImageMagick's montage is needed (Debian: imagemagick)" >&2; exit 1; }

dotnet build src/desktop --nologo -v q >/dev/null
game=(dotnet src/desktop/bin/Debug/net10.0/Trickbox.dll)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
size=360x640

# One job a line: file stem, scene, and the script to play first (or none).
jobs="$work/jobs"
: >"$jobs"
for s in Menu Levels "Next Level" Shop; do
  printf '%s\t%s\t\n' "$(echo "$s" | tr 'A-Z ' 'a-z-')" "$s" >>"$jobs"
done
# Every riddle of the box, by its folder: content/riddles/NN-name/ holds its scene and solve script;
# the ending (end-…) is the level after the last riddle.
n=0
for dir in content/riddles/[0-9]*-*/ content/riddles/end-*/; do
  case "$(basename "$dir")" in end-*) n=$((n + 1)) ;; *) n=$((10#$(basename "$dir" | cut -d- -f1))) ;; esac
  printf 'level-%02d\tLevel %d\t\n' "$n" "$n" >>"$jobs"
  script="${dir}solve.play"
  [ -f "$script" ] || continue
  # The solve script up to the line that expects "Next Level", its last wait cut to 60 % (where
  # nothing is checked after it: a wait that a check needs in full stays whole), so the picture
  # is taken while the riddle shows itself solved.
  awk '
    /^[ \t]*expect scene Next Level/ { exit }
    { lines[++n] = $0 }
    END {
      last = 0
      for (i = 1; i <= n; i++) if (lines[i] ~ /^[ \t]*wait [0-9.]+[ \t]*(#.*)?$/) last = i
      for (i = last + 1; last > 0 && i <= n; i++) if (lines[i] ~ /^[ \t]*expect /) last = 0
      for (i = 1; i <= n; i++) {
        if (i == last) { split(lines[i], w, /[ \t]+/); for (k in w) if (w[k] ~ /^[0-9.]+$/) { printf "wait %.2f\n", w[k] * 0.6; break } }
        else print lines[i]
      }
    }' "$script" >"$work/solved-$n.play"
  printf 'level-%02d-solved\tLevel %d\t%s\n' "$n" "$n" "$work/solved-$n.play" >>"$jobs"
done

shoot() {
  local stem="$1" scene="$2" script="$3"
  local args=(--shot "$scene" "$work/$stem.png" --size "$size")
  if [ -n "$script" ]; then args+=(--after "$script" --trace); else args+=(--seconds 1.5); fi
  if ! "${game[@]}" "${args[@]}" >"$work/$stem.out" 2>"$work/$stem.err"; then
    echo "contact-sheet: $scene ($stem) could not be drawn:" >&2
    cat "$work/$stem.out" "$work/$stem.err" >&2
    return 1
  fi
  if grep -q '^\[\(warning\|error\)\]' "$work/$stem.err"; then
    echo "contact-sheet: drawing $scene ($stem) warned:" >&2
    grep '^\[\(warning\|error\)\]' "$work/$stem.err" >&2
    return 1
  fi
  # Solved at once with the last move: the picture is "Next Level" as it opens, holding the
  # riddle's last frame, which is its solved look.
}
failed=0
while IFS=$'\t' read -r stem scene script; do
  while [ "$(jobs -rp | wc -l)" -ge "$(nproc)" ]; do wait -n || failed=1; done
  shoot "$stem" "$scene" "$script" &
done <"$jobs"
while [ "$(jobs -rp | wc -l)" -gt 0 ]; do wait -n || failed=1; done
[ "$failed" -eq 0 ] || exit 1

labels=(-label "Menu" "$work/menu.png" -label "Levels" "$work/levels.png"
  -label "Next Level" "$work/next-level.png" -label "Shop" "$work/shop.png")
for n in $(seq 1 "$n"); do
  f=$(printf '%s/level-%02d' "$work" "$n")
  labels+=(-label "Level $n" "$f.png")
  [ -f "$f-solved.png" ] && labels+=(-label "Level $n, solved" "$f-solved.png")
done
mkdir -p "$(dirname "$out")"
montage "${labels[@]}" -tile 8x -geometry 180x320+8+8 -background '#2b2233' -fill '#fffdf7' \
  -font DejaVu-Sans -pointsize 14 -depth 8 "$out" 2>/dev/null || montage "${labels[@]}" -tile 8x -geometry 180x320+8+8 \
  -background '#2b2233' -fill '#fffdf7' -pointsize 14 -depth 8 "$out"
echo "wrote $out ($(( ${#labels[@]} / 3 )) screens)"
