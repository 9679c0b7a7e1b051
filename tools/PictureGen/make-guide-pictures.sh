#!/bin/sh
# Draws the hold guide's flipbook frames (a mouse with its right button up, then down, then the Shift
# key down) with ImageMagick. Run from the repository root; it rewrites content/Pictures/guide-*.png.
set -eu

out=content/Pictures
font=content/Fonts/Fredoka_600SemiBold.ttf
ink='#37474F'      # blue grey 800
body='#FFFFFF'
press='#FFB300'    # amber 600
glow='#FFE082'     # amber 200
mkdir -p "$out"

# The mouse body as a mask, so the pressed button's fill stops at its outline.
mask() {
  convert -size 256x256 xc:black -fill white -draw "roundrectangle 70,30 186,226 58,58" "$1"
}

mouse() { # $1 file, $2 right button fill, $3 extra drawing over it
  tmp=$(mktemp -d)
  mask "$tmp/mask.png"
  convert -size 256x256 xc:"$body" -fill "$2" -draw "rectangle 128,30 186,112" \
    "$tmp/mask.png" -alpha off -compose CopyOpacity -composite "$tmp/fill.png"
  convert "$tmp/fill.png" \
    -fill none -stroke "$ink" -strokewidth 9 -draw "roundrectangle 70,30 186,226 58,58" \
    -strokewidth 7 -draw "line 128,32 128,112" -draw "line 72,112 184,112" \
    -fill "$ink" -stroke none -draw "roundrectangle 122,56 134,86 6,6" \
    -draw "$3" \
    -define png:exclude-chunks=date,time "$1"
  rm -rf "$tmp"
}

mouse "$out/guide-mouse-up.png" "$body" "push graphic-context pop graphic-context"
# Held down: the button fills and short strokes burst from it.
mouse "$out/guide-mouse-down.png" "$press" \
  "fill none stroke-linecap round stroke '$press' stroke-width 10 line 194,24 204,8 line 204,42 226,30 line 208,66 232,66"

convert -size 256x256 xc:none \
  -fill "$ink" -draw "roundrectangle 22,90 234,190 26,26" \
  -fill "$press" -draw "roundrectangle 22,80 234,178 26,26" \
  -fill "$ink" -font "$font" -pointsize 56 -gravity center -annotate +0-2 "Shift" \
  -define png:exclude-chunks=date,time "$out/guide-shift-down.png"
