#!/bin/sh
# Remakes the spoken turn hints. Needs espeak-ng and sox (Debian: apt-get install espeak-ng sox);
# only for making these files, the game reads the WAVs as they are.
set -eu
cd "$(dirname "$0")"
speak() {
    espeak-ng -v en-gb -s 135 -p 40 -a 100 -w "raw-$1.wav" "$2"
    # trim the silence at both ends; then a gentle high-pass and a soft radio band, short fades
    # (the last "t" kept), peak at -3 dBFS, a breath of silence each side: mono 22050 Hz 16-bit
    # PCM, no dither (-D) so the files come out the same each time
    sox "raw-$1.wav" "trim-$1.wav" silence 1 0.005 -45d reverse silence 1 0.005 -45d reverse
    sox -D "trim-$1.wav" -r 22050 -c 1 -b 16 -e signed-integer "$1.wav" \
        gain -3 highpass 120 lowpass 6500 fade q 0.008 -0 0.015 norm -3 pad 0.01 0.03
    rm "raw-$1.wav" "trim-$1.wav"
}
speak turn-left "Turn left."
speak turn-right "Turn right."
