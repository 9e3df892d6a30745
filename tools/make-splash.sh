#!/usr/bin/env bash
# Makes the splash video from the kitten's own drawing: she peeks in from below, waves, and the title "Quillby"
# appears, over a short jingle. Writes assets/video/splash.webp (animated WebP, 960x540, 25 frames a second, 4 s)
# and its sound track assets/video/splash.ogg. Rerunning it gives the same files byte for byte.
# Needs: python3 librsvg2-bin webp sox libsox-fmt-all vorbis-tools
set -euo pipefail
cd "$(dirname "$0")/.."

for tool in python3 rsvg-convert img2webp sox oggenc; do
  command -v "$tool" >/dev/null || { echo "make-splash: $tool is missing (apt-get install python3 librsvg2-bin webp sox libsox-fmt-all vorbis-tools)" >&2; exit 1; }
done

FPS=25
FRAMES=100
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
mkdir -p assets/video "$work/fonts"

# The title is set in the game's own font, found through a font configuration of our own.
cp assets/fonts/Comfortaa-Bold.ttf "$work/fonts/"
cat > "$work/fonts.conf" <<CONF
<?xml version="1.0"?><!DOCTYPE fontconfig SYSTEM "fonts.dtd">
<fontconfig><dir>$work/fonts</dir><cachedir>$work/cache</cachedir></fontconfig>
CONF
export FONTCONFIG_FILE="$work/fonts.conf"

python3 - "$work" "$FRAMES" "$FPS" <<'PY'
import math, re, sys
work, frames, fps = sys.argv[1], int(sys.argv[2]), int(sys.argv[3])
kitten = open("assets/pictures/kitten/kitten.svg").read()
body = re.search(r"<svg[^>]*>(.*)</svg>", kitten, re.S).group(1)
body = re.sub(r"<!--.*?-->", "", body, flags=re.S)
# The drawing's parts are white, for colouring in; the splash shows her coloured.
colours = {"head": "#ffb866", "left-ear": "#ffb866", "right-ear": "#ffb866", "body": "#ffa64d",
           "belly": "#fff1dc", "left-paw": "#fff1dc", "right-paw": "#fff1dc", "tail": "#ff9a3c"}
style = "".join(f"#{k}{{fill:{v}}}" for k, v in colours.items())

def ease_out(t): return 1 - (1 - t) ** 3
def clamp(t): return max(0.0, min(1.0, t))

for i in range(frames):
    t = i / fps
    rise = ease_out(clamp(t / 1.2))               # 0 to 1.2 s: peeks in from below
    y = 620 * (1 - rise)
    wave = math.sin(clamp((t - 1.2) / 1.4) * math.pi * 4) * 28 if 1.2 <= t < 2.6 else 0   # two waves of the paw
    arm = clamp((t - 1.0) / 0.3) * (1 - clamp((t - 2.7) / 0.3))                            # the paw goes up, then down
    title = ease_out(clamp((t - 2.0) / 0.8))
    scale = 0.6 + 0.4 * title
    svg = f'''<svg xmlns="http://www.w3.org/2000/svg" width="960" height="540" viewBox="0 0 1920 1080">
<defs><linearGradient id="sky" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="#dff1ff"/><stop offset="1" stop-color="#fff6e8"/></linearGradient></defs>
<style>{style}</style>
<rect width="1920" height="1080" fill="url(#sky)"/>
<g fill="#ffffff" opacity="0.8"><circle cx="260" cy="180" r="70"/><circle cx="340" cy="160" r="90"/><circle cx="430" cy="190" r="64"/>
<circle cx="1500" cy="240" r="60"/><circle cx="1580" cy="215" r="84"/><circle cx="1660" cy="245" r="58"/></g>
<g transform="translate(1120 {300 + y:.2f}) scale(0.78)">
{body}
<g opacity="{arm:.3f}" transform="rotate({wave - 30 * (1 - arm):.2f} 660 600)" stroke="#3b2a3f" stroke-width="10" stroke-linejoin="round">
<path d="M 620 620 C 680 560 720 500 740 440 L 790 460 C 770 530 720 600 660 660 Z" fill="#ffa64d"/>
<ellipse cx="768" cy="430" rx="52" ry="44" fill="#fff1dc"/></g>
</g>
<g opacity="{title:.3f}" transform="translate(600 560) scale({scale:.3f})">
<text x="0" y="0" text-anchor="middle" font-family="Comfortaa" font-weight="bold" font-size="240" fill="#ff7a59" stroke="#3b2a3f" stroke-width="10" paint-order="stroke">Quillby</text>
</g></svg>'''
    open(f"{work}/f{i:03d}.svg", "w").write(svg)
PY

for svg in "$work"/f*.svg; do rsvg-convert -w 960 -h 540 -o "${svg%.svg}.png" "$svg"; done
img2webp -loop 1 -lossy -q 80 -m 4 -d $((1000 / FPS)) "$work"/f*.png -o assets/video/splash.webp >/dev/null 2>&1

# The jingle: a rising arpeggio as she waves, and a bright chord under the title.
sx() { sox -R -V1 "$@"; }
note() { sx -n -r 44100 "$work/$1.wav" synth "$2" pluck "$3" fade 0 "$2" 0.3 gain -6; }
note n1 0.45 C5; note n2 0.45 E5; note n3 0.45 G5; note n4 1.6 C6
sx "$work/n1.wav" "$work/n2.wav" "$work/n3.wav" "$work/n4.wav" "$work/arp.wav"
sx -n -r 44100 "$work/chord.wav" synth 1.6 pluck C5 pluck E5 pluck G5 fade 0 1.6 0.8 gain -12
sx -m "$work/arp.wav" "|sox -R -V1 $work/chord.wav -p pad 1.35" "$work/mix.wav"
sx "$work/mix.wav" -c 1 -b 16 -e signed-integer "$work/jingle.wav" pad 1.1 reverb 30 trim 0 4 fade 0 4 0.4
. tools/sound-level.sh
level "$work/jingle.wav" "$work/jingle-level.wav"
oggenc -Q --serial 1 -q 3 -o assets/video/splash.ogg "$work/jingle-level.wav"
ls -l assets/video
