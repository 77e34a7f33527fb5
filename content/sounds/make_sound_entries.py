#!/usr/bin/env python3
"""Writes ../Audio/Sounds.json: one SoundEntry per sound group of the recipe files in this folder,
named after the group, with the group's first clip ("sounds/<clip>") and testFlag false.

Run it after adding, renaming or removing a group (and after the other make_*.py scripts); the content
tests fail while a group has no entry, an entry names no group or an entry's clip is not the group's first.

Ids come from sound_ids.txt, the allocation table ("<id> <group>" per line): a group keeps its id for
good, a new group gets the next id after the highest ever given, and a removed group's line stays so
its id is never given again. Sounds use 1000-1999.
"""
import glob
import json
import os

HERE = os.path.dirname(os.path.abspath(__file__))
OUT = os.path.join(HERE, "..", "Audio", "Sounds.json")
IDS = os.path.join(HERE, "sound_ids.txt")
FIRST_ID, LAST_ID = 1000, 1999
UUID = "7b1f2c9e-sounds-0001"
RESOURCE_PATH = "Audio/Sounds"


def groups():
    """(group, first clip) in the order the game loads them: files by name, groups in file order."""
    found = []
    for path in sorted(glob.glob(os.path.join(HERE, "*.json"))):
        with open(path, encoding="utf-8") as f:
            for g in json.load(f)["groups"]:
                found.append((g["name"], g["variations"][0]["clip"]))
    return found


def read_ids():
    ids = {}
    if os.path.exists(IDS):
        with open(IDS, encoding="utf-8") as f:
            for n, line in enumerate(f, 1):
                line = line.strip()
                if not line or line.startswith("#"):
                    continue
                number, name = line.split()
                number = int(number)
                if name in ids or number in ids.values() or not FIRST_ID <= number <= LAST_ID:
                    raise SystemExit("%s line %d: id %d for %s is taken, repeated or out of range" % (IDS, n, number, name))
                ids[name] = number
    return ids


def write_ids(ids):
    with open(IDS, "w", encoding="utf-8") as f:
        f.write("# Sound entry ids, given once and never reused (see make_sound_entries.py).\n")
        for name, number in sorted(ids.items(), key=lambda p: p[1]):
            f.write("%d %s\n" % (number, name))


def main():
    found = groups()
    names = [g for g, _ in found]
    if len(set(names)) != len(names):
        raise SystemExit("a sound group is defined in two recipe files")
    ids = read_ids()
    for name in names:
        if name not in ids:
            ids[name] = max(ids.values(), default=FIRST_ID - 1) + 1
            if ids[name] > LAST_ID:
                raise SystemExit("no sound ids left for " + name)
    write_ids(ids)
    entries = [{"internalName": g, "id": ids[g], "audioClip": "sounds/" + clip, "testFlag": False} for g, clip in found]
    out = ["{", '  "$type": "_SoundEntry_CollectionWrapper",', '  "uuid": "%s",' % UUID,
           '  "path": "%s",' % RESOURCE_PATH, '  "data": [']
    out.append(",\n".join("    " + json.dumps(e, separators=(", ", ": ")) for e in entries))
    out.append("  ]")
    out.append("}")
    os.makedirs(os.path.dirname(OUT), exist_ok=True)
    with open(OUT, "w", encoding="utf-8") as f:
        f.write("\n".join(out) + "\n")
    print("wrote %d sound entries to %s" % (len(entries), os.path.normpath(OUT)))


if __name__ == "__main__":
    main()
