#!/usr/bin/env python3
"""Writes voices.json: one murmur recipe per voice line, paced to its English subtitle in
../Localization/Texts.json. Run it again after adding a line to VOICES or changing a subtitle;
the content tests fail while a voice's length no longer follows its text.

The words live in the subtitles; the voices are synthesised murmurs: a buzz per phrase with one
syllable hit per vowel group, through a mouth-like band, over a breath of noise. Phrases are
split at punctuation and separated by pauses, so the murmur breathes where the text does.
"""
import json
import os
import re
import sys

sys.dont_write_bytecode = True  # no __pycache__ beside the recipe files
from sound_recipes import write_library  # noqa: E402

HERE = os.path.dirname(os.path.abspath(__file__))
TEXTS = os.path.join(HERE, "..", "Localization", "Texts.json")
OUT = os.path.join(HERE, "voices.json")
SAMPLE_RATE = 12000  # murmurs sit below 3 kHz; a low rate keeps the load fast and the clips small


def voice_seconds(text):
    """Longer than its 20 characters-per-second reveal, never shorter than 1.5 s."""
    return round(max(1.5, 0.06 * len(text) + 0.5), 3)


# (group, subtitle text key, speaker, positional)
VOICES = [
    ("vo_tut_call", "txt_vo_tut_call", "narrator", True),
    ("vo_tut_ink", "txt_vo_tut_ink", "narrator", True),
    ("vo_tut_hide", "txt_vo_tut_hide", "narrator", True),
    ("vo_tut_intro_1", "txt_vo_tut_intro_1", "narrator", False),
    ("vo_tut_intro_2", "txt_vo_tut_intro_2", "narrator", False),
    ("vo_tut_intro_3", "txt_vo_tut_intro_3", "narrator", False),
    ("vo_tut_inkback_1", "txt_vo_tut_inkback_1", "narrator", False),
    ("vo_tut_inkback_2", "txt_vo_tut_inkback_2", "narrator", False),
    ("vo_tut_wendle_1", "txt_vo_tut_wendle_1", "villain", False),
    ("vo_tut_wendle_2", "txt_vo_tut_wendle_2", "villain", False),
    ("vo_tut_wendle_3", "txt_vo_tut_wendle_3", "villain", False),
    ("vo_tut_book_1", "txt_vo_tut_book_1", "narrator", False),
    ("vo_tut_page_1", "txt_vo_tut_page_1", "narrator", False),
    ("vo_tut_key_1", "txt_vo_tut_key_1", "narrator", False),
    ("vo_tut_door_1", "txt_vo_tut_door_1", "narrator", False),
    ("vo_tut_exit_1", "txt_vo_tut_exit_1", "narrator", False),
]
for n in range(1, 7):
    VOICES.append(("vo_n%d_intro" % n, "txt_night%d_intro" % n, "narrator", False))
    VOICES.append(("vo_n%d_bookdone" % n, "txt_night%d_bookdone" % n, "narrator", False))
for n in range(1, 5):
    VOICES.append(("vo_n%d_ev1" % n, "txt_night%d_sub1" % n, "narrator", False))
VOICES.append(("vo_n6_final", "txt_night6_sub1", "narrator", False))
for room in ["Hall", "Kitchen", "Bedroom", "BedroomNook", "Attic", "BasementA"]:
    VOICES.append(("vo_hint_room_" + room, "txt_hint_room_" + room, "narrator", False))
for floor in ["Ground", "Upstairs", "Basement"]:
    VOICES.append(("vo_hint_floor_" + floor, "txt_hint_floor_" + floor, "narrator", False))
for kind in ["Zombie", "Dog", "Clown", "Gnomes", "Robot", "Wendle"]:
    VOICES.append(("vo_book_" + kind, "txt_book_" + kind, "whisper", False))

# Speaker: buzz pitch (Hz; 0 = whisper only), mouth band (Hz, q), breath gain, buzz gain, vibrato.
SPEAKERS = {
    "narrator": dict(pitch=112, band=700, q=0.9, breath=0.35, buzz=1.1, wobble=(5.0, 2.5), rough=0.0),
    "villain": dict(pitch=64, band=520, q=0.8, breath=0.4, buzz=1.1, wobble=(3.5, 2.0), rough=0.5),
    "whisper": dict(pitch=0, band=1700, q=1.3, breath=1.1, buzz=0.0, wobble=(0, 0), rough=0.0),
}


def syllables(phrase):
    count = 0
    for word in re.findall(r"[A-Za-z']+", phrase):
        count += max(1, len(re.findall(r"[aeiouy]+", word.lower())))
    return max(1, count)


def r3(x):
    return round(x, 3)


def recipe(name, text, speaker):
    s = SPEAKERS[speaker]
    duration = voice_seconds(text)
    phrases = [p.strip() for p in re.findall(r"[^.,!?;:]+[.,!?;:]*", text) if re.search(r"[A-Za-z]", p)]
    gaps = [0.28 if p[-1] in ".!?" else 0.14 if p[-1] in ",;:" else 0.0 for p in phrases]
    lead, tail = 0.1, 0.3
    speech = duration - lead - tail - sum(gaps[:-1])
    chars = sum(len(p) for p in phrases)
    layers = []
    t = lead
    for i, p in enumerate(phrases):
        length = speech * len(p) / chars
        syl = syllables(p)
        every = length / syl
        hit = {
            "start": r3(t),
            "length": r3(every * 0.9),
            "envelope": {"attack": r3(min(0.03, every * 0.2)), "hold": r3(every * 0.15), "decay": r3(every * 0.35), "sustain": 0.3, "release": r3(every * 0.25)},
            "repeat": {"every": r3(every), "count": syl, "jitter": r3(every * 0.12), "gainJitter": 0.45, "pitchJitter": 0.09},
        }
        if s["pitch"] > 0:
            # Each syllable falls a little in pitch, as spoken syllables do.
            layer = {"source": "sweep", "wave": "saw", "from": r3(s["pitch"] * 1.12), "to": r3(s["pitch"] * 0.86), "gain": s["buzz"]}
            layer.update(hit)
            if s["wobble"][0] > 0:
                layer["vibrato"] = {"rate": s["wobble"][0], "depth": s["wobble"][1]}
            if s["rough"] > 0:
                layer["tremolo"] = {"rate": 31, "depth": s["rough"]}
            layer["filters"] = [{"type": "bandpass", "cutoff": s["band"], "q": s["q"]}, {"type": "lowpass", "cutoff": 2400}]
        else:
            layer = {"source": "noise", "color": "white", "gain": s["breath"]}
            layer.update(hit)
            layer["filters"] = [{"type": "bandpass", "cutoff": s["band"], "q": s["q"]}, {"type": "lowpass", "cutoff": 4000}]
        layers.append(layer)
        t += length + gaps[i]
    if s["pitch"] > 0:
        # Breath under the whole line: the air that carries the words.
        layers.append({
            "source": "noise", "color": "pink", "gain": s["breath"], "start": lead, "length": r3(duration - lead - tail + 0.1),
            "envelope": {"attack": 0.08, "release": 0.25}, "tremolo": {"rate": 4.5, "depth": 0.8},
            "filters": [{"type": "bandpass", "cutoff": 1400, "q": 0.9}],
        })
    return {"name": name, "duration": duration, "gain": 0.65, "layers": layers}


def main():
    with open(TEXTS, encoding="utf-8") as f:
        texts = {e["internalName"]: e["English"] for e in json.load(f)["data"]}
    clips, groups = [], []
    for group, key, speaker, positional in VOICES:
        if key not in texts or not texts[key].strip():
            raise SystemExit("voice " + group + ": subtitle text " + key + " is missing")
        clips.append(recipe(group, texts[key], speaker))
        g = {"name": group, "variations": [{"clip": group}]}
        if not positional:
            g["spatialBlend"] = 0
        groups.append(g)
    write_library(OUT, SAMPLE_RATE, clips, groups)
    print("wrote %d voices to %s" % (len(clips), OUT))


if __name__ == "__main__":
    main()
