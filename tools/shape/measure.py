#!/usr/bin/env python3
"""Shape figures of the game's source (src/Stackline.Game), printed for before/after comparisons.

  folders   feature-folder -> feature-folder edges: a file in folder A names a type declared in folder B
  view      lines in files other than View's own that read or write a View member (<name>.member where <name>
            is known to hold a View, or a member access on something typed View)
  mode      reads of the mode booleans (onlineMode, cpumatch, replay, recreation) outside their declarations, in the
            game and the core
"""
import os
import re
import sys

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "src", "Stackline.Game")
SKIP = {"obj", "bin", "Resources"}


def sources(root=ROOT):
    for dirpath, dirnames, filenames in os.walk(root):
        dirnames[:] = [d for d in dirnames if d not in SKIP]
        for f in filenames:
            if f.endswith(".cs"):
                path = os.path.join(dirpath, f)
                rel = os.path.relpath(path, root)
                yield rel, open(path, encoding="utf-8").read()


def strip(text):
    text = re.sub(r"/\*.*?\*/", "", text, flags=re.S)
    text = re.sub(r"//[^\n]*", "", text)
    text = re.sub(r'@?\$?"(?:[^"\\\n]|\\.)*"', '""', text)
    return text


def folder(rel):
    parts = rel.split(os.sep)
    return parts[0] if len(parts) > 1 else "(root)"


DECL = re.compile(r"^(?:(?:public|internal|private|protected|static|sealed|abstract|partial|readonly|file|ref)\s+)*"
                  r"(?:class|struct|record(?:\s+struct|\s+class)?|interface|enum)\s+([A-Za-z_][A-Za-z0-9_]*)", re.M)
FEATURES = {"screen", "online", "resume", "replays", "menus", "shell", "debugconsole"}
IDENT = re.compile(r"\b[A-Za-z_][A-Za-z0-9_]*\b")


def folders():
    files = [(rel, strip(text)) for rel, text in sources()]
    owner = {}
    for rel, text in files:
        for name in DECL.findall(text):
            owner.setdefault(name, set()).add(folder(rel))
    edges = {}
    local = re.compile(r"\bconst\s+\w+\s+(\w+)\s*=")
    for rel, text in files:
        src = folder(rel)
        # A constant of the file's own that shares a type's name (PausePanel.MenuScene) is no use of that type.
        own = set(local.findall(text))
        for name in set(IDENT.findall(text)) - own:
            for dst in owner.get(name, ()):
                if dst != src and len(owner[name]) == 1:
                    edges.setdefault((src, dst), set()).add(name)
    for (a, b), names in sorted(edges.items()):
        print(f"{a} -> {b}: {', '.join(sorted(names)[:6])}{' ...' if len(names) > 6 else ''}")
    print(f"{len(edges)} folder edges, {sum(1 for a, b in edges if a in FEATURES and b in FEATURES)} between the feature folders")
    cycles = [(a, b) for (a, b) in edges if (b, a) in edges and a < b]
    print(f"{len(cycles)} two-way pairs: {', '.join(f'{a}<->{b}' for a, b in sorted(cycles))}")


def view_members():
    names = set()
    for rel, text in sources():
        if os.path.basename(rel).startswith("View.") and rel.startswith("screen"):
            text = strip(text)
            body = text
            for m in re.finditer(r"^\s*(?:public|internal)\s+(?:static\s+|readonly\s+|override\s+|virtual\s+|required\s+)*[\w<>\[\]?,. ]+?\s+(\w+)\s*(?:[;={(]|=>)", body, re.M):
                names.add(m.group(1))
    names.discard("View")
    return names


def view():
    members = view_members()
    total = 0
    per_file = {}
    holder = re.compile(r"\b(v|\w*[vV]iew)\s*[?!]?\.\s*(\w+)")
    for rel, text in sources():
        if os.path.basename(rel).startswith("View.") and rel.startswith("screen"):
            continue
        n = 0
        for line in strip(text).splitlines():
            if any(m.group(2) in members for m in holder.finditer(line)):
                n += 1
        if n:
            per_file[rel] = n
            total += n
    for rel, n in sorted(per_file.items(), key=lambda kv: -kv[1]):
        print(f"{n:4} {rel}")
    print(f"{total} lines in {len(per_file)} files reach a View member ({len(members)} public members)")


def mode():
    flags = ["onlineMode", "cpumatch", "replay", "recreation"]
    total = {f: 0 for f in flags}
    core = os.path.join(ROOT, "..", "Stackline.Core")
    for rel, text in list(sources()) + list(sources(core)):
        for line in strip(text).splitlines():
            for f in flags:
                for m in re.finditer(r"(?<![\w\"])" + f + r"\b(?!\s*(?:=[^=>]|\{))", line):
                    if re.search(r"\b(bool|public|private)\b[^=]*\b" + f + r"\b", line):
                        continue
                    total[f] += 1
    for f in flags:
        print(f"{total[f]:4} {f}")
    print(f"{sum(total.values())} reads of the mode booleans")


if __name__ == "__main__":
    what = sys.argv[1] if len(sys.argv) > 1 else "all"
    for name, fn in [("folders", folders), ("view", view), ("mode", mode)]:
        if what in (name, "all"):
            print(f"== {name}")
            fn()
