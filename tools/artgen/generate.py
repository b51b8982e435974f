"""Writes every generated vector source under assets/art-src and the contact sheet's preview list.

Run: python3 tools/artgen/generate.py, then the art tool to rasterise.
"""
import json
import characters
from common import ART_SRC


def main():
    previews = []
    characters.generate(previews)
    for mod in ("wildlife", "items", "world", "crossover", "ui", "font", "mockups"):
        try:
            m = __import__(mod)
        except ImportError:
            continue
        m.generate(previews)
    with open(f"{ART_SRC}/previews.json", "w") as f:
        f.write("// Compositions shown on docs/art-contact-sheet.png; written by tools/artgen.\n")
        json.dump(previews, f, indent=1)
        f.write("\n")


if __name__ == "__main__":
    main()
