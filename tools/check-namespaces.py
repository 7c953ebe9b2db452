#!/usr/bin/env python3
"""Checks that every C# file's namespace starts with the name of the project it belongs to.

A file belongs to the nearest project (*.csproj) in its folder or above; a shared folder of sources that several
projects link (tests/Shared) has the namespace Quorvalen.<Top>.<Folder>. Only a Program.cs may have no namespace
(top-level statements). Prints each file that breaks the rule; exits 1 if any does.
"""
import os
import re
import sys

root = os.path.abspath(os.path.join(os.path.dirname(__file__), ".."))
namespace = re.compile(r"^namespace\s+([\w.]+)", re.M)


def owner(folder):
    """The project name that namespaces in folder start with."""
    here = folder
    while True:
        projects = [f for f in os.listdir(here) if f.endswith(".csproj")]
        if projects:
            return projects[0][: -len(".csproj")]
        parent = os.path.dirname(here)
        if os.path.dirname(parent) == root or parent == root:
            # A folder of shared sources right under src/, tests/, bench/ or tools/.
            top, name = os.path.relpath(here, root).split(os.sep)[:2]
            return f"Quorvalen.{top.capitalize()}.{name}"
        here = parent


faults = 0
for top in ("src", "tests", "bench", "tools"):
    for folder, dirs, files in os.walk(os.path.join(root, top)):
        dirs[:] = [d for d in dirs if d not in ("bin", "obj")]
        for name in files:
            if not name.endswith(".cs"):
                continue
            path = os.path.join(folder, name)
            with open(path, encoding="utf-8") as f:
                found = namespace.findall(f.read())
            project = owner(folder)
            rel = os.path.relpath(path, root)
            if not found and name != "Program.cs":
                print(f"{rel}: no namespace (expected {project}...)")
                faults += 1
            for ns in found:
                if ns != project and not ns.startswith(project + "."):
                    print(f"{rel}: namespace {ns} does not start with {project}")
                    faults += 1
sys.exit(1 if faults else 0)
