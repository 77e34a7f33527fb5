#!/usr/bin/env python3
"""Writes ambience.json: the rooms' lit and dark loops, the menu's drone and its thunder.

Each room has its own character built from a few parts (room tone, a low beating drone, the
fire, a clock, wind, creaks, drips, a hum, rain, a heartbeat). Loops are 8 s with a crossfade and
their slow wobbles divide the loop, so they repeat without a seam. 16 kHz keeps the load fast:
nothing here needs more than 8 kHz.
"""
import os
import sys

sys.dont_write_bytecode = True  # no __pycache__ beside the recipe files
from sound_recipes import bandpass, env, highpass, lowpass, write_library  # noqa: E402

HERE = os.path.dirname(os.path.abspath(__file__))
OUT = os.path.join(HERE, "ambience.json")
SAMPLE_RATE = 16000
LOOP = 8.0
XFADE = 0.75


SMOOTH = env(attack=0.3, release=0.3)


def room_tone(gain, cutoff=400):
    return {"source": "noise", "color": "brown", "gain": gain, "tremolo": {"rate": 0.125, "depth": 0.35},
            "envelope": SMOOTH, "filters": [lowpass(cutoff)]}


def drone(f, gain):
    """Two sines a little apart: the slow beating between them is the unease."""
    return [
        {"source": "tone", "frequency": f, "gain": gain, "vibrato": {"rate": 0.25, "depth": 0.6}, "envelope": SMOOTH},
        {"source": "tone", "wave": "triangle", "frequency": round(f * 1.5 * 1.006, 2), "gain": round(gain * 0.35, 3),
         "tremolo": {"rate": 0.375, "depth": 0.7}, "envelope": SMOOTH, "filters": [lowpass(300)]},
    ]


def fire(gain):
    return [
        # Crackle: tiny sharp snaps at random.
        {"source": "noise", "gain": gain, "length": 0.012, "envelope": env(0.0005, decay=0.003, sustain=0, release=0.004),
         "repeat": {"every": 0.09, "jitter": 0.08, "gainJitter": 0.95}, "filters": [highpass(1800)]},
        # Pops of the wood.
        {"source": "noise", "color": "brown", "gain": gain * 1.6, "length": 0.06, "envelope": env(0.001, decay=0.015, sustain=0, release=0.02),
         "repeat": {"every": 0.8, "jitter": 0.6, "gainJitter": 0.8}, "filters": [lowpass(1200)]},
        # The breathing roar of the flames.
        {"source": "noise", "color": "brown", "gain": gain * 1.2, "tremolo": {"rate": 0.5, "depth": 0.45}, "envelope": SMOOTH, "filters": [lowpass(300)]},
    ]


def embers(gain):
    return [{"source": "noise", "gain": gain, "length": 0.01, "envelope": env(0.0005, decay=0.003, sustain=0, release=0.004),
             "repeat": {"every": 0.45, "jitter": 0.4, "gainJitter": 0.9}, "filters": [highpass(2200)]}]


def clock(gain):
    return [
        {"source": "tone", "wave": "triangle", "frequency": 2300, "gain": gain, "length": 0.025,
         "envelope": env(0.0005, decay=0.006, sustain=0, release=0.005), "repeat": {"every": 1.0}},
        {"source": "tone", "wave": "triangle", "frequency": 1700, "gain": gain * 0.8, "start": 0.5, "length": 0.025,
         "envelope": env(0.0005, decay=0.006, sustain=0, release=0.005), "repeat": {"every": 1.0}},
        {"source": "noise", "gain": gain * 0.6, "length": 0.02, "envelope": env(0.0005, decay=0.004, sustain=0, release=0.005),
         "repeat": {"every": 0.5}, "filters": [bandpass(3200, 2.0)]},
    ]


def wind(gain, band=500, howl=0.0):
    layers = [{"source": "noise", "color": "pink", "gain": gain, "tremolo": {"rate": 0.25, "depth": 0.75},
               "envelope": SMOOTH, "filters": [bandpass(band, 1.2)]}]
    if howl > 0:
        # A thin whistle through a gap, rising and falling with the gusts.
        layers.append({"source": "tone", "frequency": howl, "gain": gain * 0.12, "vibrato": {"rate": 0.125, "depth": howl * 0.12},
                       "tremolo": {"rate": 0.25, "depth": 0.95}, "envelope": SMOOTH})
    return layers


def creak(at, f_from, f_to, gain, length=0.9, band=900):
    """Wood under load: a saw dragged through a narrow band, stuttering (stick and slip)."""
    return [{"source": "sweep", "wave": "saw", "from": f_from, "to": f_to, "gain": gain, "start": at, "length": length,
             "tremolo": {"rate": 27, "depth": 0.85}, "vibrato": {"rate": 2, "depth": 6}, "envelope": env(0.12, release=0.25),
             "filters": [bandpass(band, 4.0)]}]


def drips(every, gain, echo=True, start=0.7):
    layers = [{"source": "sweep", "from": 1700, "to": 800, "gain": gain, "start": start, "length": 0.07,
               "envelope": env(0.001, decay=0.02, sustain=0, release=0.02), "repeat": {"every": every, "jitter": every * 0.15, "gainJitter": 0.4}}]
    if echo:
        layers.append({"source": "sweep", "from": 1700, "to": 800, "gain": gain * 0.35, "start": start + 0.23, "length": 0.07,
                       "envelope": env(0.001, decay=0.03, sustain=0, release=0.02), "repeat": {"every": every, "jitter": every * 0.15, "gainJitter": 0.4},
                       "filters": [lowpass(1400)]})
    return layers


def hum(f, gain):
    return [
        {"source": "tone", "wave": "saw", "frequency": f, "gain": gain, "envelope": SMOOTH, "filters": [lowpass(260)]},
        {"source": "tone", "frequency": f * 2, "gain": gain * 0.5, "tremolo": {"rate": 0.125, "depth": 0.3}, "envelope": SMOOTH},
    ]


def rain(gain):
    return [
        {"source": "noise", "color": "pink", "gain": gain, "tremolo": {"rate": 0.125, "depth": 0.3}, "envelope": SMOOTH, "filters": [highpass(1500), lowpass(6000)]},
        {"source": "noise", "gain": gain * 1.5, "length": 0.006, "envelope": env(0.0005, decay=0.002, sustain=0, release=0.003),
         "repeat": {"every": 0.04, "jitter": 0.035, "gainJitter": 0.95}, "filters": [bandpass(3000, 1.0)]},
    ]


def heartbeat(gain, every=1.0):
    beat = {"source": "tone", "frequency": 50, "length": 0.12, "envelope": env(0.004, decay=0.04, sustain=0, release=0.03)}
    return [dict(beat, gain=gain, repeat={"every": every}), dict(beat, frequency=44, gain=gain * 0.65, start=0.24, repeat={"every": every})]


def tinnitus(gain):
    return [{"source": "tone", "frequency": 3900, "gain": gain, "tremolo": {"rate": 0.25, "depth": 0.6}, "envelope": SMOOTH}]


def knocks(at, gain):
    return [{"source": "tone", "wave": "triangle", "frequency": 170, "gain": gain, "start": at, "length": 0.18,
             "envelope": env(0.001, decay=0.05, sustain=0, release=0.04), "repeat": {"every": 0.32, "count": 3, "gainJitter": 0.4, "pitchJitter": 0.05},
             "filters": [lowpass(1200)]}]


ROOMS = {
    "amb_study_lit": [room_tone(0.25), *fire(0.22), *clock(0.05), *drone(49, 0.03)],
    "amb_study_dark": [room_tone(0.35), *embers(0.18), *wind(0.1, 400), *drone(49, 0.09), *creak(5.2, 140, 95, 0.3)],
    "amb_closet_dark": [room_tone(0.4, 250), *heartbeat(0.35), *tinnitus(0.006), *drone(41.2, 0.08)],
    "amb_hall_lit": [room_tone(0.25), *clock(0.08), *wind(0.06, 600)],
    "amb_hall_dark": [room_tone(0.35), *clock(0.06), *wind(0.14, 550, howl=620), *drone(55, 0.1), *creak(3.1, 120, 180, 0.3)],
    "amb_kitchen_lit": [room_tone(0.22), *hum(50, 0.05), *drips(2.3, 0.12, echo=False)],
    "amb_kitchen_dark": [room_tone(0.32), *hum(50, 0.03), *drips(1.9, 0.14), *drone(46.2, 0.1)],
    "amb_bedroom_lit": [room_tone(0.22), *rain(0.07)],
    "amb_bedroom_dark": [room_tone(0.32), *rain(0.05), *wind(0.08, 450), *drone(43.7, 0.1), *creak(6.0, 300, 240, 0.22, length=0.6, band=1400)],
    "amb_attic_lit": [room_tone(0.25), *wind(0.16, 500, howl=540), *rain(0.06), *creak(2.4, 110, 90, 0.25)],
    "amb_attic_dark": [room_tone(0.35), *wind(0.22, 450, howl=480), *creak(1.8, 100, 130, 0.3), *creak(5.6, 130, 85, 0.25, length=1.2), *drone(36.7, 0.1)],
    "amb_basement_dark": [room_tone(0.4, 300), *drips(1.3, 0.16), *knocks(4.4, 0.25), *drone(32.7, 0.14), *drone(49.05, 0.05)],
}

# Room loops: volume and hearing distance of each.
ROOM_GROUP = {"loop": True, "volume": 0.8, "maxDistance": 12}

MENU_DRONE = {
    "name": "menu_drone_12s", "duration": 12.0, "loopCrossfade": 1.0,
    "layers": [
        {"source": "tone", "wave": "saw", "frequency": 55, "gain": 0.25, "tremolo": {"rate": 0.25, "depth": 0.4}, "envelope": env(0.5, release=0.5), "filters": [lowpass(380)]},
        {"source": "tone", "frequency": 82.4, "gain": 0.3, "vibrato": {"rate": 0.25, "depth": 1.5}, "envelope": env(0.5, release=0.5)},
        {"source": "noise", "color": "pink", "gain": 0.25, "tremolo": {"rate": 1 / 6, "depth": 0.7}, "envelope": env(0.5, release=0.5), "filters": [bandpass(320, 0.8)]},
        {"source": "tone", "frequency": 311, "gain": 0.05, "start": 4.0, "length": 5.0, "envelope": env(2.0, release=2.0), "vibrato": {"rate": 4, "depth": 3}},
        {"source": "noise", "color": "pink", "gain": 0.1, "tremolo": {"rate": 0.25, "depth": 0.6}, "envelope": env(0.5, release=0.5), "filters": [highpass(1800), lowpass(6000)]},
    ],
}


def thunder(name, crack, seed):
    layers = [
        # The roll: low noise swelling and rolling off.
        {"source": "noise", "color": "brown", "gain": 1.3, "start": 0.05 if crack else 0.0, "envelope": env(0.25 if crack else 0.6, decay=0.7, sustain=0, release=0.4),
         "tremolo": {"rate": 3.5, "depth": 0.5}, "filters": [lowpass(200 if crack else 130)]},
        {"source": "tone", "frequency": 38, "gain": 0.35, "envelope": env(0.2, decay=0.6, sustain=0, release=0.3), "tremolo": {"rate": 2.5, "depth": 0.4}},
    ]
    if crack:
        layers.insert(0, {"source": "noise", "gain": 0.8, "length": 0.6, "envelope": env(0.002, decay=0.08, sustain=0, release=0.1), "filters": [highpass(700)]})
    return {"name": name, "duration": 2.5, "gain": 0.8, "seed": seed, "layers": layers}


def main():
    clips = []
    groups = []
    for group, layers in ROOMS.items():
        clip = group + "_8s"
        clips.append({"name": clip, "duration": LOOP, "loopCrossfade": XFADE, "gain": 0.9, "layers": layers})
        groups.append(dict({"name": group}, **ROOM_GROUP, variations=[{"clip": clip}]))
    clips.append(MENU_DRONE)
    groups.append({"name": "loading-spooky-horror", "loop": True, "spatialBlend": 0, "variations": [{"clip": "menu_drone_12s"}]})
    clips.append(thunder("thunder_near", True, 7))
    clips.append(thunder("thunder_far", False, 11))
    groups.append({"name": "fx_menu_thunder", "spatialBlend": 0, "variations": [{"clip": "thunder_near"}, {"clip": "thunder_far"}, {"clip": "thunder_near", "pitch": 0.85, "name": "thunder_near_low"}]})
    write_library(OUT, SAMPLE_RATE, clips, groups)
    print("wrote %d clips to %s" % (len(clips), OUT))


if __name__ == "__main__":
    main()
