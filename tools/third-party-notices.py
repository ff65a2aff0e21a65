#!/usr/bin/env python3
"""Writes THIRD-PARTY-NOTICES.txt: every package the qentor executable is built from, with the
licence its NuGet package states (the nuspec's expression or file) and the notices it carries,
then the .NET runtime's and the shipped font's. Run after a package changes version:
    tools/third-party-notices.py            # rewrite the file
    tools/third-party-notices.py --check    # exit 1 when the file is not what it would write
Reads src/Qentor.Desktop/obj/project.assets.json (restore first) and the NuGet package folders."""
import json
import os
import re
import subprocess
import sys
import xml.etree.ElementTree as ET

ROOT = os.path.normpath(os.path.join(os.path.dirname(os.path.abspath(__file__)), ".."))
ASSETS = os.path.join(ROOT, "src/Qentor.Desktop/obj/project.assets.json")
FONT_LICENCE = os.path.join(ROOT, "src/Qentor.Desktop/fonts/DejaVuSans-LICENSE.txt")
TARGET = os.path.join(ROOT, "THIRD-PARTY-NOTICES.txt")

# What each package is in the game, for the reader of the notices.
ROLE = {
    "Raylib-cs": "window, drawing, input and sound (C# bindings and the native raylib 5.5 library, which bundles GLFW, miniaudio and the stb libraries)",
    "Jitter2": "physics",
    "System.CommandLine": "command line",
    "ScottPlot": "sim-report's plots",
    "SkiaSharp": "drawing for ScottPlot",
    "SkiaSharp.HarfBuzz": "text shaping for ScottPlot",
    "HarfBuzzSharp": "text shaping for ScottPlot",
}
# File names a package keeps its licence and notices under.
NOTICE_FILES = ("LICENSE", "LICENSE.txt", "LICENSE.md", "THIRD-PARTY-NOTICES.txt", "Notices/LICENSE.txt", "Notices/NOTICES.txt")


def read_assets():
    with open(ASSETS, encoding="utf-8") as f:
        return json.load(f)


def packages(assets):
    folders = list(assets["packageFolders"].keys())
    for key, lib in sorted(assets["libraries"].items(), key=lambda p: p[0].split("/")[0].lower()):
        if lib["type"] != "package":
            continue
        name, version = key.split("/")
        for folder in folders:
            path = os.path.join(folder, lib["path"])
            if os.path.isdir(path):
                yield name, version, path
                break
        else:
            sys.exit(f"third-party-notices: {key} is not in {folders}; restore first")


def nuspec(path):
    manifest = next(f for f in os.listdir(path) if f.endswith(".nuspec"))
    meta = ET.parse(os.path.join(path, manifest)).getroot()
    ns = {"n": meta.tag[1:].split("}")[0]} if meta.tag.startswith("{") else {"n": ""}

    def text(tag):
        node = meta.find(f"n:metadata/n:{tag}", ns)
        return None if node is None else (node.text or "").strip()

    licence = meta.find("n:metadata/n:license", ns)
    kind = licence.get("type") if licence is not None else None
    return {
        "licence": licence.text.strip() if licence is not None else None,
        "kind": kind,
        "copyright": text("copyright"),
        "url": text("projectUrl"),
        "authors": text("authors"),
    }


def dotnet_runtime(folders):
    """The runtime the self-contained builds carry: its runtime pack's licence files, or the installed runtime's."""
    for folder in folders:
        pack = os.path.join(folder, "microsoft.netcore.app.runtime.linux-x64")
        if os.path.isdir(pack):
            version = max(os.listdir(pack), key=lambda v: [int(x) if x.isdigit() else x for x in re.split(r"[.-]", v)])
            return version, os.path.join(pack, version), ("LICENSE.TXT", "THIRD-PARTY-NOTICES.TXT")
    out = subprocess.run(["dotnet", "--list-runtimes"], capture_output=True, text=True, check=True).stdout
    line = next(l for l in out.splitlines() if l.startswith("Microsoft.NETCore.App "))
    version, folder = re.match(r"Microsoft\.NETCore\.App (\S+) \[(.*)\]", line).groups()
    return version, os.path.normpath(os.path.join(folder, "..", "..")), ("LICENSE.txt", "ThirdPartyNotices.txt")


def read(path):
    with open(path, encoding="utf-8-sig") as f:
        return f.read().replace("\r\n", "\n").rstrip() + "\n"


def build():
    rule = "~" * 78
    head = [
        "Third-party software in Qentor",
        "",
        "Qentor itself is under the MIT licence (LICENSE). Its builds contain the software below,",
        "each under its own licence, whose texts and notices follow the list.",
        "",
    ]
    bodies = []
    seen = {}
    entries = []
    assets = read_assets()
    for name, version, path in packages(assets):
        package = nuspec(path)
        family = name.split(".NativeAssets.")[0]
        role = ROLE.get(family, "")
        native = ".NativeAssets." in name
        licence = package["licence"] if package["kind"] == "expression" else f"see {package['licence']} below"
        entries.append(f"- {name} {version}: {licence}" + (f"; {package['copyright']}" if package["copyright"] else f"; by {package['authors']}")
                       + (f" ({'native library for ' if native else ''}{role})" if role or native else "") + (f", {package['url']}" if package["url"] else ""))
        for notice in NOTICE_FILES:
            file = os.path.join(path, notice)
            if os.path.isfile(file):
                text = read(file)
                if text in seen:
                    seen[text].append(f"{name} {version}")
                    continue
                seen[text] = [f"{name} {version}"]
                bodies.append((seen[text], notice, text))
        if package["kind"] == "expression" and not any(os.path.isfile(os.path.join(path, n)) for n in NOTICE_FILES):
            bodies.append(([f"{name} {version}"], None, f"The package states the licence {package['licence']} (https://spdx.org/licenses/{package['licence']}.html) and carries no licence file.\n"))
    version, root, files = dotnet_runtime(list(assets["packageFolders"].keys()))
    entries.append(f"- .NET runtime {version} (Microsoft.NETCore.App, in the self-contained builds): MIT; Copyright (c) .NET Foundation and Contributors, https://dot.net")
    for notice in files:
        bodies.append(([f".NET runtime {version}"], notice, read(os.path.join(root, notice))))
    entries.append("- DejaVu Sans 2.37 (fonts/DejaVuSans.ttf): Bitstream Vera licence, DejaVu changes in the public domain, https://dejavu-fonts.github.io/")
    bodies.append((["DejaVu Sans 2.37"], "fonts/DejaVuSans-LICENSE.txt", read(FONT_LICENCE)))

    out = head + entries + [""]
    for owners, notice, text in bodies:
        out += [rule, ", ".join(owners) + (f" ({notice})" if notice else ""), rule, "", text.rstrip(), ""]
    return "\n".join(out)


def main():
    text = build()
    if sys.argv[1:] == ["--check"]:
        with open(TARGET, encoding="utf-8") as f:
            if f.read() != text:
                sys.exit("third-party-notices: THIRD-PARTY-NOTICES.txt is out of date; run tools/third-party-notices.py")
        return
    with open(TARGET, "w", encoding="utf-8") as f:
        f.write(text)
    print(f"third-party-notices: {TARGET}")


if __name__ == "__main__":
    main()
