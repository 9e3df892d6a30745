#!/usr/bin/env bash
# Writes when each word of the story's lines is said, for the read-along captions: beside each narration sound
# assets/sounds/narration/NAME.ogg a file NAME.words, one word a line: start and end in seconds into the sound, a tab
# apart, then the word as written (with its punctuation). The times come from the same Festival voice and settings
# the sounds are made with; the sounds are trimmed of their leading silence and given 0.1 s before the first word,
# so the times are counted from the first word's start plus 0.1 s.
# Needs: festival festvox-us-slt-hts
set -euo pipefail
cd "$(dirname "$0")/.."
command -v festival >/dev/null || { echo "make-word-timings: festival is missing (apt-get install festival festvox-us-slt-hts)" >&2; exit 1; }

LINES=assets/sounds/narration/lines.tsv
OUT=assets/sounds/narration
LEAD=0.1
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

# One Festival run for every line: for each line its name, then each written token with the start of its first
# spoken syllable and the end of its last (a token like "Let's" is said as two words, the second without syllables).
{
  echo '(voice_cmu_us_slt_arctic_hts)'
  echo "(set! hts_engine_params (append hts_engine_params '((\"-r\" 0.88) (\"-fm\" 1.5))))"
  cat <<'SCM'
(define (say-times name text)
  (format t "@%s\n" name)
  (let ((utt (utt.synth (eval (list 'Utterance 'Text text)))))
    (mapcar
      (lambda (tok)
        (let ((start -1) (end -1))
          (mapcar
            (lambda (w)
              (let ((s (item.feat w "R:SylStructure.daughter1.daughter1.R:Segment.p.end"))
                    (e (item.feat w "R:SylStructure.daughtern.daughtern.R:Segment.end")))
                (if (> e 0) (begin (if (< start 0) (set! start s)) (set! end e)))))
            (item.daughters (item.relation tok 'Token)))
          (if (> end 0)
            (format t "%f\t%f\t%s%s%s\n" start end
              (let ((p (item.feat tok "prepunctuation"))) (if (string-equal p "0") "" p))
              (item.name tok)
              (let ((p (item.feat tok "punc"))) (if (string-equal p "0") "" p))))))
      (utt.relation.items utt 'Token))))
SCM
  while IFS=$'\t' read -r name text; do
    [ -n "$name" ] && [ -n "$text" ] || continue
    # Festival's strings take a backslash before a double quote or a backslash.
    printf '(say-times "%s" "%s")\n' "$name" "$(printf '%s' "$text" | sed 's/[\\"]/\\&/g')"
  done <"$LINES"
} >"$work/times.scm"

festival -b "$work/times.scm" >"$work/times.txt"

awk -v out="$OUT" -v lead="$LEAD" -F '\t' '
  /^@/ { if (file) close(file); file = out "/" substr($0, 2) ".words"; first = -1; printf "" > file; next }
  {
    if (first < 0) first = $1
    printf "%.3f\t%.3f\t%s\n", $1 - first + lead, $2 - first + lead, $3 > file
  }
' "$work/times.txt"
echo "make-word-timings: $(grep -c '^@' "$work/times.txt") lines timed"
