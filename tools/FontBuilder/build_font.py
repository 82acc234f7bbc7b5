#!/usr/bin/python3
"""Cuts the game font out of Noto Sans CJK: Latin (ASCII, Latin-1, Latin Extended-A), common punctuation, the kana,
and every other character our texts use (content/fonts/chars.txt plus the sheets in content/tables/*.tsv).

Usage: tools/FontBuilder/build_font.py [--source FILE.ttc] [--font-number N]
Needs Debian's fonts-noto-cjk and python3-fonttools (run with the system python, /usr/bin/python3).
"""
import argparse
import glob
import os
import subprocess
import sys
import tempfile

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))
OUT = os.path.join(ROOT, "src/Game/Assets/Game/GameRes/Fonts/TallyburstSans.otf")
DEFAULT_SOURCE = "/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc"

RANGES = [
    (0x20, 0x7E),      # printable ASCII
    (0xA0, 0xFF),      # Latin-1 supplement
    (0x100, 0x17F),    # Latin Extended-A
    (0x2010, 0x2027),  # dashes, quotes, bullets, ellipsis
    (0x2030, 0x203A),  # per mille, primes, guillemets
    (0x20AC, 0x20AC),  # euro
    (0x2190, 0x2193),  # arrows
    (0x3000, 0x303F),  # CJK punctuation
    (0x3040, 0x309F),  # hiragana
    (0x30A0, 0x30FF),  # katakana
    (0xFF01, 0xFF5E),  # full-width forms
]


def wanted_characters():
    chars = set()
    for lo, hi in RANGES:
        chars.update(chr(c) for c in range(lo, hi + 1))
    sources = [os.path.join(ROOT, "content/fonts/chars.txt")]
    sources += sorted(glob.glob(os.path.join(ROOT, "content/tables/*.tsv")))
    for path in sources:
        if os.path.exists(path):
            with open(path, encoding="utf-8") as f:
                chars.update(ch for ch in f.read() if ch.isprintable() and ch not in "\t\r\n")
    return "".join(sorted(chars))


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("--source", default=DEFAULT_SOURCE)
    ap.add_argument("--font-number", type=int, default=0)  # face 0 of the collection is the Japanese one
    args = ap.parse_args()
    if not os.path.exists(args.source):
        sys.exit(f"font source not found: {args.source} (apt-get install fonts-noto-cjk)")
    text = wanted_characters()
    with tempfile.NamedTemporaryFile("w", encoding="utf-8", suffix=".txt", delete=False) as tmp:
        tmp.write(text)
        chars_file = tmp.name
    try:
        subprocess.run([sys.executable, "-m", "fontTools.subset", args.source, f"--font-number={args.font_number}",
                        f"--text-file={chars_file}", f"--output-file={OUT}",
                        "--layout-features=kern,liga,locl", "--no-hinting", "--desubroutinize",
                        "--name-IDs=*", "--name-languages=*"], check=True)
    finally:
        os.unlink(chars_file)
    print(f"{OUT}: {len(text)} characters, {os.path.getsize(OUT) // 1024} KB")


if __name__ == "__main__":
    main()
