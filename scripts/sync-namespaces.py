#!/usr/bin/env python3
"""Sets each file-scoped namespace under a project folder to the project's root namespace plus the file's folders.

Usage: scripts/sync-namespaces.py src/BrickVolley.Engine.Raylib [more project folders]
Prints each file it changes. Callers in other namespaces then need a using for the new namespace; the build
names each one (CS0246/CS0103). The game project keeps its own namespaces (its folders are lower case).
"""
import pathlib
import re
import sys

NAMESPACE = re.compile(r"^namespace ([A-Za-z0-9_.]+);$", re.MULTILINE)

for project in map(pathlib.Path, sys.argv[1:]):
    csproj = next(project.glob("*.csproj"))
    root = re.search(r"<RootNamespace>([^<]+)</RootNamespace>", csproj.read_text())
    root_namespace = root.group(1) if root else csproj.stem
    for path in sorted(project.rglob("*.cs")):
        relative = path.relative_to(project)
        if relative.parts[0] in ("bin", "obj"):
            continue
        expected = ".".join([root_namespace, *relative.parts[:-1]])
        text = path.read_text()
        match = NAMESPACE.search(text)
        if match and match.group(1) != expected:
            path.write_text(text[: match.start(1)] + expected + text[match.end(1):])
            print(f"{path}: {match.group(1)} -> {expected}")
