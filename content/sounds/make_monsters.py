#!/usr/bin/env python3
"""Writes monsters.json: the "mon_<kind>_<cue>" groups of every monster kind.

Each kind has its own voice (the zombie groans, the werewolf growls and howls, the dog barks, the
clown laughs, the robot whirs and beeps, the gnomes giggle and chitter, the villain breathes and
rumbles) and its own feet. Lengths are fixed per cue: the monsters' sound loops and animation
events wait for a cue to end.

Levels: clip gains come from make_monsters.levels (clip -> gain). To level again after a change, run
with CALIBRATE=1 (every clip at gain 0.1), load the file (`SoundLibrary.LoadFile`), and set each gain to
0.1 * target / its peak (target 0.8; quieter for breaths and steps), so no
clip clips and quiet recipes are still heard. A clip missing from the levels gets 1.
"""
import json
import os
import sys

sys.dont_write_bytecode = True  # no __pycache__ beside the recipe files
from sound_recipes import bandpass as bp, env, highpass as hp, lowpass as lp, write_library  # noqa: E402

HERE = os.path.dirname(os.path.abspath(__file__))
OUT = os.path.join(HERE, "monsters.json")
LEVELS = os.path.join(HERE, "make_monsters.levels")
SAMPLE_RATE = 24000


def r(x):
    return round(x, 3)


# ---- voices -------------------------------------------------------------------------------------

def groan(k, length, level=1.0, pitch=1.0, start=0.0, fall=0.85):
    """A throat sound: a buzz falling in pitch, roughened, through the kind's mouth band, with breath."""
    f = k["f"] * pitch
    rough = k.get("rough", 0.5)
    layers = [
        {"source": "sweep", "wave": "saw", "from": r(f * 1.1), "to": r(f * fall), "gain": level, "start": start, "length": r(length),
         "vibrato": {"rate": 5.5, "depth": r(f * 0.04)}, "tremolo": {"rate": k.get("rasp", 24), "depth": rough},
         "envelope": env(r(length * 0.18), release=r(length * 0.35)), "filters": [bp(k["band"], 1.1), lp(k["band"] * 3)]},
        {"source": "noise", "color": "pink", "gain": r(level * 0.6), "start": start, "length": r(length),
         "tremolo": {"rate": k.get("rasp", 24) * 0.7, "depth": 0.6}, "envelope": env(r(length * 0.2), release=r(length * 0.35)),
         "filters": [bp(k["band"] * 1.5, 1.0)]},
    ]
    return layers


def breath(k, length, level=1.0, rate=None):
    """In and out through the mouth band: idle and moving."""
    rate = rate or 2.0 / length
    return [{"source": "noise", "color": "pink", "gain": level, "tremolo": {"rate": r(rate), "depth": 0.85},
             "envelope": env(r(length * 0.15), release=r(length * 0.3)), "filters": [bp(k["band"] * 1.8, 0.9)]}]


def bark(k, at, level=1.0, pitch=1.0):
    f = k["f"] * pitch
    return [
        {"source": "sweep", "wave": "saw", "from": r(f * 1.35), "to": r(f * 0.8), "gain": level, "start": r(at), "length": 0.2,
         "envelope": env(0.004, decay=0.07, sustain=0.15, release=0.05), "filters": [bp(k["band"], 1.3), lp(3500)]},
        {"source": "noise", "gain": r(level * 0.5), "start": r(at), "length": 0.15,
         "envelope": env(0.002, decay=0.04, sustain=0, release=0.04), "filters": [bp(k["band"] * 1.6, 1.2)]},
    ]


def laugh(k, length, level=1.0, pitch=1.0, every=0.15, start=0.0, fall=True):
    """"Ha-ha-ha": voiced syllables in a row, each a little lower."""
    f = k["f"] * pitch
    n = max(2, int((length - start - 0.1) / every))
    return [
        {"source": "sweep", "wave": "saw", "from": r(f * 1.15), "to": r(f * (0.9 if fall else 1.2)), "gain": level, "start": start,
         "length": r(every * 0.75), "repeat": {"every": every, "count": n, "jitter": r(every * 0.08), "gainJitter": 0.35, "pitchJitter": 0.12},
         "envelope": env(0.008, decay=r(every * 0.3), sustain=0.2, release=r(every * 0.2)), "filters": [bp(k["band"], 1.4), lp(4000)]},
        {"source": "noise", "gain": r(level * 0.3), "start": start, "length": r(every * 0.5),
         "repeat": {"every": every, "count": n, "jitter": r(every * 0.08), "gainJitter": 0.5},
         "envelope": env(0.004, decay=r(every * 0.2), sustain=0, release=0.02), "filters": [bp(k["band"] * 1.8, 1.2)]},
    ]


def chitter(k, length, level=1.0, pitch=1.0, every=0.07, start=0.0):
    f = k["f"] * pitch
    n = max(2, int((length - start - 0.05) / every))
    return [{"source": "sweep", "wave": "triangle", "from": r(f * 1.3), "to": r(f * 0.9), "gain": level, "start": start,
             "length": r(every * 0.6), "repeat": {"every": every, "count": n, "jitter": r(every * 0.2), "gainJitter": 0.5, "pitchJitter": 0.2},
             "envelope": env(0.003, decay=r(every * 0.25), sustain=0.1, release=0.01), "filters": [hp(300)]}]


def servo(k, length, level=1.0, up=True, start=0.0):
    f = k["f"]
    return [
        {"source": "sweep", "wave": "square", "from": r(f * (1.0 if up else 2.2)), "to": r(f * (2.2 if up else 1.0)), "gain": level, "start": start,
         "length": r(length), "tremolo": {"rate": 60, "depth": 0.3}, "envelope": env(0.03, release=0.08), "filters": [bp(1400, 2.5)]},
        {"source": "tone", "wave": "saw", "frequency": r(f * 0.5), "gain": r(level * 0.4), "start": start, "length": r(length),
         "envelope": env(0.02, release=0.06), "filters": [lp(600)]},
    ]


def beeps(at, f, n, every, level=1.0):
    return [{"source": "tone", "frequency": f, "gain": level, "start": r(at), "length": r(every * 0.55),
             "repeat": {"every": every, "count": n}, "envelope": env(0.003, release=0.01)}]


def howl(k, length, level=1.0):
    f = k["f"] * 3.2
    return [{"source": "sweep", "wave": "triangle", "from": r(f * 0.75), "to": r(f * 1.25), "curve": "linear", "gain": level,
             "vibrato": {"rate": 5, "depth": r(f * 0.03)}, "envelope": env(r(length * 0.3), release=r(length * 0.4)),
             "filters": [bp(f * 1.2, 1.0), lp(3000)]},
            {"source": "noise", "color": "pink", "gain": r(level * 0.25), "envelope": env(r(length * 0.3), release=r(length * 0.4)),
             "filters": [bp(f * 2, 1.0)]}]


def sting(k, length, level=1.0, rise=True):
    """A shock: a dissonant pair bending, over a hit of noise."""
    f = max(110, k["f"] * 2)
    a, b = (f, f * 2.6) if rise else (f * 2.6, f * 0.8)
    return [
        {"source": "sweep", "wave": "saw", "from": r(a), "to": r(b), "gain": level, "vibrato": {"rate": 9, "depth": r(f * 0.08)},
         "envelope": env(0.01, decay=r(length * 0.5), sustain=0.15, release=r(length * 0.3)), "filters": [lp(4000)]},
        {"source": "sweep", "wave": "saw", "from": r(a * 1.06), "to": r(b * 1.06), "gain": r(level * 0.6),
         "envelope": env(0.01, decay=r(length * 0.5), sustain=0.1, release=r(length * 0.3)), "filters": [lp(3000)]},
        {"source": "noise", "gain": r(level * 0.7), "length": 0.25, "envelope": env(0.002, decay=0.06, sustain=0, release=0.05), "filters": [bp(2500, 0.8)]},
    ]


# ---- bodies -------------------------------------------------------------------------------------

def thud(at, level=1.0, f=55, cutoff=400, length=0.16):
    return [
        {"source": "noise", "color": "brown", "gain": level, "start": r(at), "length": length, "envelope": env(0.002, decay=0.05, sustain=0, release=0.04), "filters": [lp(cutoff)]},
        {"source": "tone", "frequency": f, "gain": r(level * 0.6), "start": r(at), "length": length, "envelope": env(0.002, decay=0.06, sustain=0, release=0.04)},
    ]


def click(at, level=1.0, cutoff=2500, length=0.02):
    return [{"source": "noise", "gain": level, "start": r(at), "length": length, "envelope": env(0.0005, decay=0.005, sustain=0, release=0.005), "filters": [hp(cutoff)]}]


def clank(at, f, level=1.0, length=0.18):
    """Metal: inharmonic partials ringing off."""
    return [{"source": "tone", "frequency": r(f * m), "gain": r(level * g), "start": r(at), "length": length,
             "envelope": env(0.001, decay=r(length * d), sustain=0, release=0.03)}
            for m, g, d in ((1.0, 0.6, 0.4), (2.76, 0.35, 0.25), (5.4, 0.2, 0.15))] + click(at, level * 0.5, 3000)


def squeak(at, level=1.0):
    return [{"source": "sweep", "from": 1100, "to": 1700, "gain": level, "start": r(at), "length": 0.09,
             "envelope": env(0.01, release=0.03), "vibrato": {"rate": 40, "depth": 60}}]


def drag(at, length, level=1.0):
    return [{"source": "noise", "color": "pink", "gain": level, "start": r(at), "length": r(length),
             "envelope": env(r(length * 0.3), release=r(length * 0.4)), "filters": [bp(700, 1.2)]}]


def step(k, level=1.0):
    s = k["step"]
    if s == "heavy":
        return thud(0.0, level, 55, 450)
    if s == "drag":
        return thud(0.0, level, 60, 400) + drag(0.03, 0.16, level * 0.35)
    if s == "claws":
        return thud(0.0, level * 0.6, 80, 600, 0.1) + click(0.02, level * 0.5, 3000) + click(0.07, level * 0.4, 3500)
    if s == "squeak":
        return thud(0.0, level * 0.8, 70, 500) + squeak(0.04, level * 0.25)
    if s == "metal":
        return thud(0.0, level * 0.7, 65, 500) + clank(0.0, 420, level * 0.6)
    if s == "patter":
        return thud(0.0, level * 0.5, 150, 900, 0.06) + click(0.0, level * 0.3, 2500, 0.01) + thud(0.09, level * 0.4, 160, 900, 0.06)
    raise ValueError(s)


def bangs(k, length):
    s = k["step"]
    n = 3
    out = []
    for i in range(n):
        at = 0.05 + i * 0.35
        if s == "metal":
            out += thud(at, 1.0, 55, 400) + clank(at, 260, 0.6, 0.3)
        elif s == "patter":
            out += [{"source": "noise", "gain": 0.6, "start": r(at), "length": 0.25, "tremolo": {"rate": 45, "depth": 0.9},
                     "envelope": env(0.01, release=0.05), "filters": [bp(2200, 1.5)]}] + thud(at, 0.4, 120, 700, 0.08)
        else:
            out += thud(at, 1.0, 55, 400) + [{"source": "tone", "wave": "triangle", "frequency": 190, "gain": 0.3, "start": r(at), "length": 0.12,
                                              "envelope": env(0.001, decay=0.03, sustain=0, release=0.03), "filters": [lp(900)]}]
    return out


def impact(level=1.0):
    return thud(0.0, level, 70, 700, 0.2) + click(0.0, level * 0.4, 2000, 0.1)


def poof(level=1.0):
    return [{"source": "noise", "gain": level, "envelope": env(0.005, decay=0.25, sustain=0, release=0.2), "filters": [hp(1200)]},
            {"source": "sweep", "wave": "triangle", "from": 2400, "to": 600, "gain": r(level * 0.3), "envelope": env(0.005, decay=0.4, sustain=0, release=0.2)}]


# ---- kinds --------------------------------------------------------------------------------------

def vocal(k, length, level=1.0, pitch=1.0, start=0.0, fall=0.85):
    v = k["voice"]
    if v in ("groan", "growl"):
        return groan(k, length - start, level, pitch, start, fall)
    if v == "bark":
        return groan(k, length - start, level * 0.8, pitch * 0.5, start, fall)
    if v == "laugh":
        return laugh(k, length, level, pitch, start=start)
    if v == "servo":
        return servo(k, length - start, level, up=fall < 1, start=start)
    if v == "chitter":
        return chitter(k, length, level, pitch, start=start)
    raise ValueError(v)


KINDS = {
    "zombie": dict(f=72, band=450, rough=0.55, rasp=21, voice="groan", step="drag"),
    "werewolf": dict(f=88, band=620, rough=0.75, rasp=31, voice="growl", step="claws"),
    "dog": dict(f=330, band=950, rough=0.6, rasp=34, voice="bark", step="claws"),
    "clown": dict(f=240, band=1150, rough=0.2, rasp=18, voice="laugh", step="squeak"),
    "robot": dict(f=180, band=1000, rough=0.9, rasp=70, voice="servo", step="metal"),
    "gnome_yellow": dict(f=820, band=1800, rough=0.3, rasp=40, voice="chitter", step="patter"),
    "gnome_blue": dict(f=640, band=1500, rough=0.3, rasp=36, voice="chitter", step="patter"),
    "gnome_red": dict(f=980, band=2100, rough=0.6, rasp=48, voice="chitter", step="patter"),
    "wendle": dict(f=52, band=380, rough=0.6, rasp=27, voice="groan", step="heavy"),
}


def cues(name, k):
    c = {}
    robot = k["voice"] == "servo"
    c["patrol_1"] = (1.2, vocal(k, 1.2, 0.6) + (beeps(0.9, 1250, 2, 0.12, 0.15) if robot else []))
    c["patrol_2"] = (1.0, vocal(k, 1.0, 0.55, pitch=1.1))
    c["hunting_1"] = (1.5, vocal(k, 1.5, 1.0, pitch=1.2, fall=0.7) + (beeps(0.1, 1600, 5, 0.2, 0.2) if robot else []))
    c["seeking_1"] = (1.2, breath(k, 1.2, 0.6, rate=3.3) + vocal(k, 1.2, 0.35, pitch=0.95, start=0.5))
    if k["voice"] in ("growl", "bark"):
        c["alerted_1"] = (0.9, howl(k, 0.9, 0.8) if k["voice"] == "growl" else bark(k, 0.05, 1.0) + bark(k, 0.4, 0.9, 1.05))
    else:
        c["alerted_1"] = (0.9, sting(k, 0.9, 0.5) + vocal(k, 0.9, 0.5, pitch=1.4, start=0.1, fall=1.2))
    c["giveup_1"] = (1.0, vocal(k, 1.0, 0.5, pitch=0.8, fall=0.7))
    c["retreating_1"] = (1.5, breath(k, 1.5, 0.5, rate=1.4) + vocal(k, 1.5, 0.3, pitch=0.75, start=0.6, fall=0.7))
    c["bangdoor_1"] = (1.2, bangs(k, 1.2))
    c["redeyes_1"] = (1.2, sting(k, 1.2, 0.7, rise=False) + vocal(k, 1.2, 0.7, pitch=1.3, start=0.15))
    c["footstep_1"] = (0.2, step(k))
    c["move_1"] = (0.6, breath(k, 0.6, 0.5, rate=3.3) + (servo(k, 0.4, 0.4, start=0.1) if robot else []))
    c["attack_1"] = (0.8, vocal(k, 0.8, 1.0, pitch=1.5, fall=0.6) + click(0.0, 0.5, 1500, 0.15))
    c["hit_1"] = (0.4, impact(1.0))
    c["idle_1"] = (1.0, breath(k, 1.0, 0.5) + (beeps(0.4, 900, 1, 0.2, 0.1) if robot else []))
    if name.startswith("gnome"):
        c["death_1"] = (2.0, poof(0.8) + chitter(k, 1.2, 0.5, 1.4, every=0.06))
    else:
        c["death_1"] = (2.0, vocal(k, 2.0, 0.9, pitch=1.2, fall=0.45) + thud(1.6, 0.8))
    if name == "dog":
        c["barking_1"] = (1.6, bark(k, 0.05, 1.0) + bark(k, 0.4, 0.9, 1.05) + bark(k, 0.95, 1.0, 0.95))
    if name == "wendle":
        c["huntfull_1"] = (1.6, vocal(k, 1.6, 1.0, pitch=1.3, fall=0.6) + thud(0.1, 0.7) + thud(0.8, 0.7))
    return c


def heartbeat():
    beat = {"source": "tone", "frequency": 50, "length": 0.12, "envelope": env(0.004, decay=0.04, sustain=0, release=0.03)}
    return [dict(beat, gain=0.9, repeat={"every": 0.8}), dict(beat, frequency=44, gain=0.6, start=0.22, repeat={"every": 0.8})]


def main():
    levels = {}
    if os.path.exists(LEVELS) and not os.environ.get("CALIBRATE"):
        with open(LEVELS, encoding="utf-8") as f:
            levels = json.load(f)

    def gain(clip):
        return 0.1 if os.environ.get("CALIBRATE") else levels.get(clip, 1.0)
    clips, groups = [], []
    for name, k in KINDS.items():
        by_cue = {}
        for cue, (length, layers) in cues(name, k).items():
            clip = "mon_" + name + "_" + cue
            clips.append({"name": clip, "duration": length, "gain": gain(clip), "layers": layers})
            by_cue.setdefault(cue.rsplit("_", 1)[0], []).append(clip)
        for cue, names in by_cue.items():
            g = {"name": "mon_" + name + "_" + cue, "variations": [{"clip": n} for n in names]}
            if cue == "death":
                g["spatialBlend"] = 0
            groups.append(g)
    clips.append({"name": "mon_wendle_heartbeat_4s", "duration": 4.0, "gain": gain("mon_wendle_heartbeat_4s"), "layers": heartbeat()})
    groups.append({"name": "mon_wendle_heartbeat", "loop": True, "spatialBlend": 0, "variations": [{"clip": "mon_wendle_heartbeat_4s"}]})
    write_library(OUT, SAMPLE_RATE, clips, groups)
    print("wrote %d clips to %s" % (len(clips), OUT))


if __name__ == "__main__":
    main()
