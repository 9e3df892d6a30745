# Sourced by make-sounds.sh and make-splash.sh: one loudness for every effect and jingle, the narration's.
# level IN OUT: gain that brings IN's RMS to LEVEL_RMS, less where that would lift a peak over LEVEL_PEAK (a short
# ringing sound with a high crest then ends up a little quieter, never clipped). OGG encoding moves a peak by up to
# half a dB, hence the margin under -1 dBFS.
LEVEL_RMS=-20   # a spoken line's RMS as shipped, its breaths of silence included
LEVEL_PEAK=-2

level() {
  local stats rms peak
  stats=$(sox "$1" -n stats 2>&1)
  rms=$(awk '/^RMS lev dB/ { print $4 }' <<<"$stats")
  peak=$(awk '/^Pk lev dB/ { print $4 }' <<<"$stats")
  sox -R -V1 "$1" "$2" gain "$(awk -v t=$LEVEL_RMS -v p=$LEVEL_PEAK -v r="$rms" -v k="$peak" \
    'BEGIN { g = t - r; if (k + g > p) g = p - k; printf "%.2f", g }')"
}
