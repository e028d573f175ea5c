#!/usr/bin/env bash
# Synthesises the demo's sound effects and its two music tracks with sox (Debian: sox, libsox-fmt-base) and writes
# them as Ogg Vorbis into the bundle folders of content/. Everything is made here from sine, triangle and plucked-string
# tones; a plucked string starts from noise, so a new run sounds the same but is not the same bytes. Commit what it
# writes. Run it from anywhere: samples/Demo/make-sounds.sh
set -euo pipefail
cd "$(dirname "$0")/content"
rate=22050
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

# tone OUT SECONDS WAVE NOTE GAIN: one note that starts at once and dies away over its length.
tone() {
    sox -n -r "$rate" -c 1 -b 16 "$1" synth "$2" "$3" "$4" fade l 0.004 "$2" "$(awk "BEGIN { print $2 * 0.85 }")" vol "$5"
}

# held OUT SECONDS WAVE NOTE GAIN: a soft note that swells in and out (pads and bass).
held() {
    sox -n -r "$rate" -c 1 -b 16 "$1" synth "$2" "$3" "$4" fade h 0.25 "$2" 0.5 vol "$5"
}

# later OUT IN SECONDS: IN delayed by SECONDS of silence.
later() {
    sox "$2" "$1" pad "$3" 0
}

# ogg IN BUNDLE NAME: the finished clip, peak-limited to -1 dBFS, as bundles/BUNDLE/NAME.ogg.
ogg() {
    mkdir -p "bundles/$2"
    sox "$1" -C 3 "bundles/$2/$3.ogg" gain -n -1
}

# --- Sound effects ---------------------------------------------------------------------------------------------

# se_ok: a bright rising two-note chime (E6 then B6), for a confirmation.
tone "$work/ok1.wav" 0.30 sine E6 0.8
tone "$work/ok2.wav" 0.45 sine B6 0.7
later "$work/ok2d.wav" "$work/ok2.wav" 0.09
sox -m "$work/ok1.wav" "$work/ok2d.wav" "$work/se_ok.wav"
ogg "$work/se_ok.wav" sounds/se_ok.u3d se_ok

# pop: a short plucked drop, for a tap on the map.
sox -n -r "$rate" -c 1 -b 16 "$work/pop.wav" synth 0.16 sine 900-300 fade l 0.002 0.16 0.14 vol 0.8
ogg "$work/pop.wav" sounds/pop.u3d pop

# chime: a rising C major arpeggio on a plucked string, for a milestone.
for step in 0:C5 1:E5 2:G5 3:C6; do
    index=${step%%:*}
    tone "$work/chime$index.wav" 0.6 pluck "${step#*:}" 0.6
    later "$work/chime${index}d.wav" "$work/chime$index.wav" "$(awk "BEGIN { print $index * 0.08 }")"
done
sox -m "$work"/chime?d.wav "$work/chime.wav"
ogg "$work/chime.wav" sounds/chime.u3d chime

# --- Music -----------------------------------------------------------------------------------------------------

# bar OUT SECONDS STEP WAVE GAIN NOTES...: a bar of NOTES played one after the other, each STEP seconds long.
bar() {
    local out=$1 step=$3 wave=$4 gain=$5
    shift 5
    local parts=()
    for note in "$@"; do
        tone "$work/n${#parts[@]}.wav" "$step" "$wave" "$note" "$gain"
        parts+=("$work/n${#parts[@]}.wav")
    done
    sox "${parts[@]}" "$out"
}

# track NAME SECONDS_PER_BAR STEP: mixes the bars listed in $work/NAME.bars (one line per bar: bass, pad notes |
# arpeggio notes) into one looping track.
track() {
    local name=$1 length=$2 step=$3 number=0 arps=() pads=()
    while IFS='|' read -r harmony arpeggio; do
        read -r -a chord <<<"$harmony"
        read -r -a notes <<<"$arpeggio"
        bar "$work/$name-arp$number.wav" "$length" "$step" pluck 0.5 "${notes[@]}"
        held "$work/$name-bass$number.wav" "$length" triangle "${chord[0]}" 0.35
        held "$work/$name-padA$number.wav" "$length" sine "${chord[1]}" 0.12
        held "$work/$name-padB$number.wav" "$length" sine "${chord[2]}" 0.10
        sox -m "$work/$name-bass$number.wav" "$work/$name-padA$number.wav" "$work/$name-padB$number.wav" "$work/$name-pad$number.wav"
        arps+=("$work/$name-arp$number.wav")
        pads+=("$work/$name-pad$number.wav")
        number=$((number + 1))
    done <"$work/$name.bars"
    sox "${arps[@]}" "$work/$name-arps.wav"
    sox "${pads[@]}" "$work/$name-pads.wav"
    sox -m -v 1 "$work/$name-arps.wav" -v 1.4 "$work/$name-pads.wav" "$work/$name.wav" reverb 30 50 60
    # The reverb's tail would make the loop longer than its bars: cut it back to them.
    sox "$work/$name.wav" "$work/$name-loop.wav" trim 0 "$(awk "BEGIN { print $length * $number }")"
    ogg "$work/$name-loop.wav" "music/$name.u3d" "$name"
}

# calm: slow and gentle, C - Am - F - G twice, 2.4 s a bar.
cat >"$work/calm.bars" <<'BARS'
C3 E4 G4|C4 G4 C5 E5 G5 E5 C5 G4
A2 C4 E4|A3 E4 A4 C5 E5 C5 A4 E4
F2 A3 C4|F3 C4 F4 A4 C5 A4 F4 C4
G2 B3 D4|G3 D4 G4 B4 D5 B4 G4 D4
C3 E4 G4|C4 G4 C5 E5 G5 E5 C5 G4
A2 C4 E4|A3 E4 A4 C5 E5 C5 A4 E4
F2 A3 C4|F3 C4 F4 A4 C5 A4 F4 C4
G2 B3 F4|G3 D4 G4 B4 D5 F5 D5 B4
BARS
track calm 2.4 0.3

# adventure: brighter and quicker, D - Bm - G - A twice, 1.6 s a bar.
cat >"$work/adventure.bars" <<'BARS'
D3 F#4 A4|D4 A4 D5 F#5 A5 F#5 D5 A4
B2 D4 F#4|B3 F#4 B4 D5 F#5 D5 B4 F#4
G2 B3 D4|G3 D4 G4 B4 D5 B4 G4 D4
A2 C#4 E4|A3 E4 A4 C#5 E5 C#5 A4 E4
D3 F#4 A4|D4 A4 D5 F#5 A5 F#5 D5 A4
B2 D4 F#4|B3 F#4 B4 D5 F#5 D5 B4 F#4
G2 B3 D4|G3 D4 G4 B4 D5 G5 B5 G5
A2 C#4 G4|A3 E4 A4 C#5 E5 G5 E5 C#5
BARS
track adventure 1.6 0.2
