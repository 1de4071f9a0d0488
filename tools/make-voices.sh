#!/usr/bin/env bash
# Regenerates the voice lines under content/audio/: the captain's four cabin announcements and the
# radio chatter heard in flight. Needs espeak-ng, sox (with its ogg format) and nothing else:
#   apt-get install -y espeak-ng sox libsox-fmt-all
set -euo pipefail
cd "$(dirname "$0")/.."
out=content/audio
mkdir -p "$out"
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT

# speak NAME VOICE SPEED PITCH TEXT -> raw dry wav
speak() { espeak-ng -v "$2" -s "$3" -p "$4" -w "$tmp/$1.wav" "$5"; }

# Cabin announcements: the captain over the cabin speakers (a little boxy, a soft room).
cabin() {
    speak "$1" en-gb+m3 150 42 "$2"
    sox "$tmp/$1.wav" -r 22050 -c 1 "$tmp/$1-fx.wav" gain -6 highpass 180 lowpass 5000 \
        reverb 18 50 40 gain -n -3 pad 0.15 0.3
    sox "$tmp/$1-fx.wav" -C 3 "$out/$1.ogg"
}

# Radio chatter: narrow band, a touch of hiss and the squelch tail of a handheld set.
radio() {
    speak "$1" "$2" "$3" "$4" "$5"
    sox "$tmp/$1.wav" -r 22050 -c 1 "$tmp/$1-band.wav" gain -6 highpass 400 lowpass 2800 overdrive 8 gain -n -4 pad 0.12 0.05
    len=$(soxi -D "$tmp/$1-band.wav")
    sox -n -r 22050 -c 1 "$tmp/$1-hiss.wav" synth "$len" pinknoise band 1500 1200 gain -34
    sox -m "$tmp/$1-band.wav" "$tmp/$1-hiss.wav" "$tmp/$1-mix.wav"
    sox -n -r 22050 -c 1 "$tmp/$1-squelch.wav" synth 0.09 whitenoise band 2000 1500 gain -18 fade 0 0.09 0.06
    sox "$tmp/$1-mix.wav" "$tmp/$1-squelch.wav" "$tmp/$1-fx.wav"
    sox "$tmp/$1-fx.wav" -C 2 "$out/$1.ogg"
}

cabin pilot_passed_long_island "Ladies and gentlemen, this is your captain speaking. On the left side of the aircraft you can see Long Island passing below us. Enjoy the view."
cabin pilot_prepare_cabin "Cabin crew, please prepare the cabin for landing. Ladies and gentlemen, please return to your seats and fasten your seatbelts."
cabin pilot_thank_passengers "Ladies and gentlemen, thank you for flying with us today. We hope you enjoyed the flight, and we look forward to seeing you on board again soon."
cabin pilot_weather "Ladies and gentlemen, a quick word about the weather. We may see a few bumps ahead, so please keep your seatbelts fastened while you are seated."

radio chatter_1 en-us+m1 175 55 "Tower, November eight three two two, holding short runway two seven."
radio chatter_2 en-gb+m4 170 35 "November eight three two two, wind two six zero at eight, runway two seven, cleared for take off."
radio chatter_3 en-us+f2 180 60 "Approach, Skyline four one, level at four thousand, requesting the visual."
radio chatter_4 en-gb-scotland+m2 165 45 "Skyline four one, descend and maintain three thousand, expect runway one nine."
radio chatter_5 en-us+m5 185 50 "Traffic, two o'clock, five miles, southbound, altitude unknown."
radio chatter_6 en-gb+f3 175 65 "All stations, information Bravo is current. Altimeter two niner niner two."
radio chatter_7 en-us+m2 170 40 "Ground, Cessna one two alpha, request taxi to the fuel pumps."
radio chatter_8 en-gb+m1 175 50 "November eight three two two, contact departure one two four decimal five. Good day."

ls -l "$out"
