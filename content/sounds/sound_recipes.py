"""Pieces the sound generators share: envelope and filter entries, and the writer of a recipe file.

The writer puts one clip or group per line, so a change to one recipe shows as one changed line.
"""
import json


def env(attack=0.005, hold=None, decay=None, sustain=None, release=0.01):
    e = {"attack": attack, "release": release}
    if hold is not None:
        e["hold"] = hold
    if decay is not None:
        e["decay"] = decay
    if sustain is not None:
        e["sustain"] = sustain
    return e


def lowpass(f):
    return {"type": "lowpass", "cutoff": f}


def highpass(f):
    return {"type": "highpass", "cutoff": f}


def bandpass(f, q=0.7071):
    return {"type": "bandpass", "cutoff": f, "q": q}


def write_library(path, sample_rate, clips, groups):
    out = ["{", '  "sampleRate": %d,' % sample_rate, '  "clips": [']
    out.append(",\n".join("    " + json.dumps(c, separators=(",", ":")) for c in clips))
    out.append("  ],")
    out.append('  "groups": [')
    out.append(",\n".join("    " + json.dumps(g, separators=(",", ":")) for g in groups))
    out.append("  ]")
    out.append("}")
    with open(path, "w", encoding="utf-8") as f:
        f.write("\n".join(out) + "\n")
