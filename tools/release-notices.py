#!/usr/bin/env python3
"""Writes THIRD-PARTY-NOTICES.txt and licenses/ into a published folder: the NuGet packages whose files it ships, with
their licence names, and the .NET runtime's licence and notices. ./release runs it for every package.

Standard library only:
  python3 tools/release-notices.py PUBLISHED_FOLDER PROGRAM.deps.json PROJECT_ASSETS_JSON TITLE
"""
import json
import os
import re
import shutil
import sys
import xml.etree.ElementTree as ET

LICENCE_FILE = re.compile(r"^(licen[cs]e|notice|third-party-notices|copying)([.-].*)?$", re.IGNORECASE)


def manifest(folder):
    for name in os.listdir(folder):
        if name.endswith(".nuspec"):
            root = ET.parse(os.path.join(folder, name)).getroot()
            return {el.tag.split("}")[-1]: el for el in root.iter()}
    return {}


def licence_name(fields):
    """The package's licence as its manifest names it: an SPDX expression, a file, or an address."""
    lic = fields.get("license")
    if lic is not None and lic.get("type") == "expression":
        return lic.text.strip(), None
    if lic is not None and lic.get("type") == "file":
        return "see its licence file", lic.text.strip()
    url = fields.get("licenseUrl")
    if url is not None and url.text:
        return url.text.strip(), None
    return "no licence named in the package", None


def copy_licences(package_folder, target, named_file):
    names = [n for n in os.listdir(package_folder) if LICENCE_FILE.match(n) and os.path.isfile(os.path.join(package_folder, n))]
    if named_file and named_file not in names and os.path.isfile(os.path.join(package_folder, named_file)):
        names.append(named_file)
    for name in sorted(names):
        os.makedirs(target, exist_ok=True)
        shutil.copyfile(os.path.join(package_folder, name), os.path.join(target, os.path.basename(name)))
    return sorted(os.path.basename(n) for n in names)


def main(published, deps_path, assets_path, title):
    deps = json.load(open(deps_path))
    assets = json.load(open(assets_path))
    roots = list(assets["packageFolders"])
    # A published program's deps.json lists its assets under the target with its runtime identifier, the last one.
    target = list(deps["targets"].values())[-1]
    shipped = {os.path.basename(f) for _, _, files in os.walk(published) for f in files}
    # A natively compiled program (NativeAOT) carries its packages' assemblies inside its one executable.
    compiled_in = not any(f.endswith(".dll") for f in shipped)
    licences = os.path.join(published, "licenses")
    lines = [f"{title}: third-party software in this package", ""]

    runtime_lines, package_lines = [], []
    for key, lib in sorted(deps["libraries"].items(), key=lambda kv: kv[0].lower()):
        name, version = key.split("/")
        if lib["type"] == "runtimepack":
            pack = name.removeprefix("runtimepack.")
            folder = next((os.path.join(r, pack.lower(), version) for r in roots if os.path.isdir(os.path.join(r, pack.lower(), version))), None)
            files = copy_licences(folder, os.path.join(licences, pack), None) if folder else []
            lic, _ = licence_name(manifest(folder)) if folder else ("MIT", None)
            runtime_lines.append(f"  {pack} {version}: {lic}" + (f" (licenses/{pack}/: {', '.join(files)})" if files else ""))
            continue
        if lib["type"] != "package":
            continue
        entry = target.get(key, {})
        ships = [p for kind in ("runtime", "native", "runtimeTargets") for p in entry.get(kind, {})]
        if not any(os.path.basename(p) in shipped or (compiled_in and p.endswith(".dll")) for p in ships):
            continue
        folder = next((os.path.join(r, lib["path"]) for r in roots if os.path.isdir(os.path.join(r, lib["path"]))), None)
        if folder is None:
            sys.exit(f"release-notices: the package {key} is not in {roots}")
        lic, named = licence_name(manifest(folder))
        files = copy_licences(folder, os.path.join(licences, name), named)
        package_lines.append(f"  {name} {version}: {lic}" + (f" (licenses/{name}/: {', '.join(files)})" if files else ""))

    lines.append("The .NET runtime it runs on, shipped with it:")
    lines += runtime_lines or ["  none (the program runs on an installed .NET)"]
    lines += ["", "NuGet packages shipped (name, version, licence as the package names it):"]
    lines += package_lines
    lines += ["", "Fonts: texts are drawn with the system's DejaVu Sans (fonts-dejavu-core on Debian) and the fallback fonts below.", ""]
    with open(os.path.join(published, "THIRD-PARTY-NOTICES.txt"), "w") as f:
        f.write("\n".join(lines))


if __name__ == "__main__":
    if len(sys.argv) != 5:
        sys.exit(__doc__)
    main(*sys.argv[1:])
