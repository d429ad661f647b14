#!/usr/bin/env bash
# Renders the host Tavro's voice lines into assets/sounds/voice/<name>.wav (mono, 16-bit, 22.05 kHz).
# The words come from src/TavroParty/Services/HostLines.cs, the same table the speech bubble shows.
# Needs espeak-ng and sox (apt-get install espeak-ng sox). Run from anywhere; re-run after changing a line.
#   scripts/render-voice.sh            render every line and print a table of durations and peaks
#   scripts/render-voice.sh --check    only measure the files already rendered
set -euo pipefail

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
table="$root/src/TavroParty/Services/HostLines.cs"
out="$root/assets/sounds/voice"
check_only=false
[[ "${1:-}" == "--check" ]] && check_only=true

# The host's voice: an expressive male variant, a touch fast and high, as a game-show host talks.
voice="en-us+m3"
speed=158
pitch=64
# Lines shorter than this are drawn out (slowed and given room to ring) so an exclamation is not a blip.
min_seconds=0.45
max_seconds=3.0

for tool in espeak-ng sox soxi; do
  command -v "$tool" >/dev/null || { echo "render-voice: $tool is missing (apt-get install espeak-ng sox)" >&2; exit 1; }
done

mkdir -p "$out"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

# One line per entry: new("NAME", "words"),
mapfile -t entries < <(sed -nE 's/^[[:space:]]*new\("((RR_)?VO_[A-Za-z]+)", "([^"]+)"\),.*$/\1\t\3/p' "$table")
(( ${#entries[@]} > 0 )) || { echo "render-voice: no lines found in $table" >&2; exit 1; }

# sox chain: trim the synthesiser's silence, lift the pitch a little, a light chorus and a small room
# for warmth, back to mono at 22.05 kHz.
effects() {
  local tempo="$1"
  echo "silence 1 0.01 0.2% reverse silence 1 0.01 0.2% reverse" \
       "tempo -s $tempo pitch 140 bass -2 treble +3" \
       "chorus 0.7 0.9 45 0.35 0.3 1.8 -t" \
       "reverb 22 50 25 100 0 -5 channels 1" \
       "reverse silence 1 0.005 0.1% reverse" \
       "rate -v 22050"
}

# A second pass once the length is known: soft 5 ms / 40 ms edges so nothing clicks, then -1 dBFS.
# -R and -D (fixed seeds, no dither) make every run give the same bytes, so re-rendering changes nothing.
finish() {
  sox -R -D "$1" -b 16 "$2" fade q 0.005 -0 0.04 norm -1
}

render() {
  local name="$1" words="$2" raw="$work/$1.raw.wav" dest="$out/$1.wav"
  espeak-ng -v "$voice" -s "$speed" -p "$pitch" -g 1 -w "$raw" -- "$words"
  # shellcheck disable=SC2046
  sox -R "$raw" "$work/$name.fx.wav" $(effects 1.0)
  local length
  length="$(soxi -D "$work/$name.fx.wav")"
  if awk -v l="$length" -v m="$min_seconds" 'BEGIN { exit !(l < m) }'; then
    # shellcheck disable=SC2046
    sox -R "$raw" "$work/$name.fx.wav" $(effects 0.7) pad 0 0.12
  fi
  finish "$work/$name.fx.wav" "$dest"
}

if ! $check_only; then
  for entry in "${entries[@]}"; do
    render "${entry%%$'\t'*}" "${entry#*$'\t'}"
  done
fi

# Listen-proof by numbers: every line exists, lasts 0.4..3 s and peaks near -1 dBFS.
bad=0 total_bytes=0
printf '%-34s %8s %9s  %s\n' name seconds "peak dB" words
for entry in "${entries[@]}"; do
  name="${entry%%$'\t'*}" words="${entry#*$'\t'}" file="$out/$name.wav"
  if [[ ! -f "$file" ]]; then echo "MISSING $name" >&2; bad=1; continue; fi
  length="$(soxi -D "$file")"
  peak="$(sox "$file" -n stats 2>&1 | awk '/^Pk lev dB/ { print $4 }')"
  total_bytes=$(( total_bytes + $(stat -c %s "$file") ))
  printf '%-34s %8.2f %9s  %s\n' "$name" "$length" "$peak" "$words"
  if awk -v l="$length" -v lo=0.4 -v hi="$max_seconds" 'BEGIN { exit !(l < lo || l > hi) }'; then
    echo "  ^ $name lasts $length s, outside 0.4..$max_seconds s" >&2; bad=1
  fi
  [[ "$(soxi -c "$file")" == 1 && "$(soxi -r "$file")" == 22050 && "$(soxi -b "$file")" == 16 ]] || { echo "  ^ $name is not mono 16-bit 22.05 kHz" >&2; bad=1; }
done
echo "${#entries[@]} lines, $(( total_bytes / 1024 )) KB in $out"
exit $bad
