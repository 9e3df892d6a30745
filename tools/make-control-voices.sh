#!/usr/bin/env bash
# Makes the names the game says as one-switch play rings each control: assets/sounds/controls/NAME.ogg, NAME the
# control's object name in lower case, in the story's own voice (Festival's HTS voice, as tools/make-sounds.sh makes
# the narration) and loudness. The crayons say their colours with the narration's colour_*.ogg.
# Needs: festival festvox-us-slt-hts sox libsox-fmt-all vorbis-tools
set -euo pipefail
cd "$(dirname "$0")/.."
for tool in text2wave sox oggenc; do
  command -v "$tool" >/dev/null || { echo "make-control-voices: $tool is missing (apt-get install festival festvox-us-slt-hts sox libsox-fmt-all vorbis-tools)" >&2; exit 1; }
done
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
OUT=assets/sounds/controls
mkdir -p "$OUT"
VOICE="(voice_cmu_us_slt_arctic_hts)"
VOICE_STYLE="(set! hts_engine_params (append hts_engine_params '((\"-r\" 0.88) (\"-fm\" 1.5))))"
LOUDNESS=-19

name() {
  printf '%s\n' "$2" >"$work/say.txt"
  text2wave -eval "$VOICE" -eval "$VOICE_STYLE" "$work/say.txt" -o "$work/say.wav" >/dev/null
  sox -R -V1 "$work/say.wav" "$work/trimmed.wav" highpass 80 silence 1 0.02 0.5% reverse silence 1 0.02 0.5% reverse
  local rms
  rms=$(sox "$work/trimmed.wav" -n stats 2>&1 | awk '/^RMS lev dB/ { print $4 }')
  sox -R -V1 "$work/trimmed.wav" -r 22050 -c 1 -b 16 "$work/said.wav" gain -l "$(awk -v t=$LOUDNESS -v r="$rms" 'BEGIN { printf "%.2f", t - r }')" pad 0.05 0.1
  oggenc -Q --serial 1 -q 2 -o "$OUT/$1.ogg" "$work/said.wav"
}

name taptoplay   "Play!"
name home        "Home"
name settings    "Settings"
name mypictures  "My pictures"
name scrollleft  "More pictures this way"
name scrollright "More pictures that way"
name picture     "This picture"
name colour      "Colour!"
name previous    "Back a step"
name next        "Next step"
name undo        "Undo"
name replay      "Start again"
name toy         "This toy"
name back        "Back"
name close       "Close"
name play        "Watch it again"
name sound       "Music"
echo "make-control-voices: $(ls "$OUT" | wc -l) names in $OUT"
