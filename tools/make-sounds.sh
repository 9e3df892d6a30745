#!/usr/bin/env bash
# Makes the game's narration (Festival with an HTS voice), background music and effects (sox) as small mono OGG
# files under assets/sounds and assets/music. Rerunning it gives the same files byte for byte: the HTS voice is
# deterministic, sox runs with repeatable random numbers and oggenc with a fixed stream serial.
# Needs: festival festvox-us-slt-hts sox libsox-fmt-all vorbis-tools
set -euo pipefail
cd "$(dirname "$0")/.."

for tool in text2wave sox oggenc; do
  command -v "$tool" >/dev/null || { echo "make-sounds: $tool is missing (apt-get install festival festvox-us-slt-hts sox libsox-fmt-all vorbis-tools)" >&2; exit 1; }
done

RATE=22050
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

sx() { sox -R -V1 "$@"; }

# encode WAV OGG [QUALITY]: the shared last step, mono at $RATE.
encode() {
  mkdir -p "$(dirname "$2")"
  sx "$1" -r "$RATE" -c 1 -b 16 "$work/enc.wav"
  oggenc -Q --serial 1 -q "${3:-2}" -o "$2" "$work/enc.wav"
}

# ---- narration -------------------------------------------------------------------------------------
# A warm female voice, a little slower and a touch higher than its default, so a small child can follow it.
VOICE="(voice_cmu_us_slt_arctic_hts)"
VOICE_STYLE="(set! hts_engine_params (append hts_engine_params '((\"-r\" 0.88) (\"-fm\" 1.5))))"
# Every line is brought to the same loudness (RMS), with a limiter catching the peaks, so no clip is louder than another.
LOUDNESS=-19

# say FILE TEXT: one line with a short breath of silence either side.
say() {
  printf '%s\n' "$2" >"$work/say.txt"
  text2wave -eval "$VOICE" -eval "$VOICE_STYLE" "$work/say.txt" -o "$work/say.wav" >/dev/null
  sx "$work/say.wav" "$work/trimmed.wav" highpass 80 silence 1 0.02 0.5% reverse silence 1 0.02 0.5% reverse
  local rms
  rms=$(sox "$work/trimmed.wav" -n stats 2>&1 | awk '/^RMS lev dB/ { print $4 }')
  sx "$work/trimmed.wav" "$work/said.wav" gain -l "$(awk -v t=$LOUDNESS -v r="$rms" 'BEGIN { printf "%.2f", t - r }')" pad 0.1 0.15
  encode "$work/said.wav" "assets/sounds/narration/$1.ogg"
}

# The story's lines are data: the storybook prints the same words the voice says.
while IFS=$'\t' read -r name text; do
  say "$name" "$text"
done < assets/sounds/narration/lines.tsv

# Colour names, said when a crayon is chosen: short and cheerful.
for colour in Red Orange Yellow Green Blue Purple Pink Brown Eraser Rainbow; do
  say "colour_${colour,,}" "$colour!"
done

# ---- effects ---------------------------------------------------------------------------------------
. tools/sound-level.sh
# fx NAME: an effect at the narration's loudness, so no click or meow jumps out over the voice.
fx() { level "$work/fx.wav" "$work/fx-level.wav"; encode "$work/fx-level.wav" "assets/sounds/effects/$1.ogg"; }
# soft NAME: an effect kept at the soft level it is made at, under the voice (the rubbing loops, the nudge).
soft() { encode "$work/fx.wav" "assets/sounds/effects/$1.ogg"; }

# ---- colouring sounds ------------------------------------------------------------------------------
# They loop while a finger paints, under the narration: peaks at -16 dB keep their loudness (RMS)
# 9 to 10 dB below a spoken line's.
COLOURING_PEAK=-16

# Crayon rubbing on paper: soft filtered noise that swells with each stroke.
sx -n -r $RATE -c 1 "$work/fx.wav" synth 0.8 pinknoise band 2200 1400 tremolo 5 70 fade h 0.04 0.8 0.04 gain -n $COLOURING_PEAK
soft colouring

# Eraser: a drier, brighter scrub with a squeak on top.
sx -n -r $RATE -c 1 "$work/scrub.wav" synth 0.5 whitenoise band 3500 900 tremolo 12 80 fade h 0.03 0.5 0.05
sx -n -r $RATE -c 1 "$work/squeak.wav" synth 0.5 sine 1800-2300 tremolo 12 60 fade h 0.05 0.5 0.1 gain -14
sx -m -v 1 "$work/scrub.wav" -v 1 "$work/squeak.wav" "$work/fx.wav" gain -n $COLOURING_PEAK
soft eraser

# ---- other effects ---------------------------------------------------------------------------------
# Button click: a short high tick over a low knock.
sx -n -r $RATE -c 1 "$work/tick.wav" synth 0.05 sine 1500 fade q 0 0.05 0.045
sx -n -r $RATE -c 1 "$work/knock.wav" synth 0.05 sine 220 fade q 0 0.05 0.04 gain -6
sx -m -v 1 "$work/tick.wav" -v 1 "$work/knock.wav" "$work/fx.wav" gain -n -3
fx click

# Meow: a rising "mi" and a falling "aow", nasal and with a little vibrato.
sx -n -r $RATE -c 1 "$work/mi.wav" synth 0.22 sawtooth 520-860 sine 520-860 fade h 0.05 0.22 0
sx -n -r $RATE -c 1 "$work/ow.wav" synth 0.5 sawtooth 860-480 sine 860-480 fade h 0 0.5 0.25
sx "$work/mi.wav" "$work/ow.wav" "$work/fx.wav" band 1100 900 tremolo 6 20 gain -n -3 pad 0.02 0.05
fx meow

# Nudge, for a touch beside the part to colour: a soft low "boop" falling a fourth, 6 dB under the rest.
sx -n -r $RATE -c 1 "$work/fx.wav" synth 0.22 sine 392-294 sine 784-588 fade q 0.01 0.22 0.16
level "$work/fx.wav" "$work/fx-soft.wav"
sx "$work/fx-soft.wav" "$work/fx.wav" gain -6
soft nudge

# Purr: low noise pulsing about 25 times a second, rising and falling with the breath.
sx -n -r $RATE -c 1 "$work/fx.wav" synth 1.6 brownnoise lowpass 350 tremolo 24 95 fade h 0.4 1.6 0.5 gain -n -3
fx purr

# Happy jingle: a bell arpeggio up to a held major chord.
jingle=()
for n in 3 7 10 15; do
  sx -n -r $RATE -c 1 "$work/j$n.wav" synth 0.12 sine %$n sine %$((n + 12)) fade q 0.005 0.12 0.04
  jingle+=("$work/j$n.wav")
done
sx -n -r $RATE -c 1 "$work/jchord.wav" synth 0.9 sine %3 sine %7 sine %10 sine %15 fade q 0.005 0.9 0.8
sx "${jingle[@]}" "$work/jchord.wav" "$work/fx.wav" gain -n -3
fx happy_jingle

# Sparkle chime for a finished part: two soft bell notes a fifth apart.
sx -n -r $RATE -c 1 "$work/c1.wav" synth 0.5 sine %15 sine %27 fade q 0.003 0.5 0.45
sx -n -r $RATE -c 1 "$work/c2.wav" synth 0.7 sine %22 sine %34 fade q 0.003 0.7 0.65 pad 0.09
sx -m -v 1 "$work/c1.wav" -v 1 "$work/c2.wav" "$work/fx.wav" gain -n -9
fx chime

# Celebration for a finished picture: a rising run of bells ending on a shimmering chord.
run=()
for n in 3 7 10 15 19 22; do
  sx -n -r $RATE -c 1 "$work/r$n.wav" synth 0.09 sine %$n sine %$((n + 12)) fade q 0.003 0.09 0.03
  run+=("$work/r$n.wav")
done
sx -n -r $RATE -c 1 "$work/shimmer.wav" synth 1.4 sine %15 sine %19 sine %22 sine %27 tremolo 9 30 fade q 0.005 1.4 1.2
sx "${run[@]}" "$work/shimmer.wav" "$work/fx.wav" gain -n -6
fx celebration

# ---- background music ------------------------------------------------------------------------------
# 16 bars at 125 beats a minute over C - Am - F - G. An eighth lasts 0.24 s, a whole number of samples
# at 22050 Hz, so the parts line up exactly and the loop is 30.72 s long. The reverb tail that runs past
# the end is folded back onto the start, so the loop joins without a gap or a click.
EIGHTH=0.24
BARS=16

# note TRACK SEMITONES EIGHTHS VOICE: semitones from A4; "r" is a rest.
note() {
  local track=$1 pitch=$2 len=$3 kind=$4 file
  local dur
  dur=$(awk -v e=$EIGHTH -v n="$len" 'BEGIN { printf "%.2f", e * n }')
  file="$work/$track-$(printf '%04d' "${#parts[@]}").wav"
  if [ "$pitch" = r ]; then
    sx -n -r $RATE -c 1 "$file" trim 0 "$dur"
  else
    case $kind in
      melody) sx -n -r $RATE -c 1 "$file" synth "$dur" pluck %"$pitch" sine %$((pitch + 12)) fade q 0.005 "$dur" 0.06 gain -3 ;;
      bass)   sx -n -r $RATE -c 1 "$file" synth "$dur" triangle %"$pitch" fade q 0.01 "$dur" 0.2 gain -6 ;;
    esac
  fi
  parts+=("$file")
}

# track NAME VOICE "pitch:eighths ...": one instrument's line, joined end to end.
track() {
  local name=$1 kind=$2 melody=$3 n
  parts=()
  for n in $melody; do note "$name" "${n%%:*}" "${n##*:}" "$kind"; done
  sx "${parts[@]}" "$work/$name.wav"
}

phrase_a="7:2 10:2 7:1 5:1 3:2  0:2 3:2 7:4  8:2 7:2 5:1 3:1 0:2  -2:2 2:2 5:4"
phrase_b="7:1 8:1 10:2 10:2 7:2  12:2 10:1 7:1 3:4  0:1 3:1 8:2 7:2 5:2"
track melody melody "$phrase_a $phrase_b 5:2 2:2 -2:2 r:2 $phrase_a $phrase_b 5:2 7:1 5:1 2:2 -2:2"

bar_bass="-21:4 -14:4  -24:4 -17:4  -28:4 -21:4  -26:4 -19:4"
track bass bass "$bar_bass $bar_bass $bar_bass $bar_bass"

# A soft pad holds each bar's chord, swelling in and out.
parts=()
chords=("-9 -5 -2" "-12 -9 -5" "-16 -12 -9" "-14 -10 -7")
for ((bar = 0; bar < BARS; bar++)); do
  read -r a b c <<<"${chords[bar % 4]}"
  sx -n -r $RATE -c 1 "$work/pad-$bar.wav" synth 1.92 sine %"$a" sine %"$b" sine %"$c" fade h 0.4 1.92 0.5 gain -16
  parts+=("$work/pad-$bar.wav")
done
sx "${parts[@]}" "$work/pad.wav"

sx -m -v 1 "$work/melody.wav" -v 1 "$work/bass.wav" -v 1 "$work/pad.wav" "$work/dry.wav"
loop_seconds=$(awk -v e=$EIGHTH -v b=$BARS 'BEGIN { printf "%.2f", e * 8 * b }')
sx "$work/dry.wav" "$work/wet.wav" pad 0 3 reverb 35 50 70
sx "$work/wet.wav" "$work/body.wav" trim 0 "$loop_seconds"
sx "$work/wet.wav" "$work/tail.wav" trim "$loop_seconds"
sx -m -v 1 "$work/body.wav" -v 1 "$work/tail.wav" "$work/music.wav" trim 0 "$loop_seconds" gain -n -3
encode "$work/music.wav" assets/music/background.ogg 3

echo "make-sounds: $(find assets/sounds assets/music -name '*.ogg' | wc -l) files written"
