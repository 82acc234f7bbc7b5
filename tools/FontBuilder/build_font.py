#!/usr/bin/python3
"""Cuts the game font out of Noto Sans CJK: Latin (ASCII, Latin-1, Latin Extended-A), common punctuation, the kana,
and every other character our texts use (content/fonts/chars.txt plus the sheets in content/tables/*.tsv).
Noto Sans CJK lacks most of Latin Extended-A; those characters go into a second, small face cut from DejaVu Sans
Bold, which the font assets name as their fallback.

Usage: tools/FontBuilder/build_font.py [--source FILE.ttc] [--font-number N]
Needs Debian's fonts-noto-cjk, fonts-dejavu-core and python3-fonttools (run with the system python, /usr/bin/python3).
"""
import argparse
import glob
import os
import subprocess
import sys
import tempfile
import unicodedata

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))
OUT = os.path.join(ROOT, "src/Game/Assets/Game/GameRes/Fonts/TallyburstSans.otf")
OUT_FALLBACK = os.path.join(ROOT, "src/Game/Assets/Game/GameRes/Fonts/TallyburstSansLatinExt.ttf")
DEFAULT_SOURCE = "/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc"
FALLBACK_SOURCE = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf"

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
        chars.update(chr(c) for c in range(lo, hi + 1) if unicodedata.category(chr(c)) != "Cn")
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
    from fontTools.ttLib import TTFont
    text = wanted_characters()
    main_cmap = TTFont(args.source, fontNumber=args.font_number).getBestCmap()
    subset(args.source, ["--font-number=%d" % args.font_number], text, OUT)
    print(f"{OUT}: {len(text)} characters wanted, {os.path.getsize(OUT) // 1024} KB")

    lacking = "".join(ch for ch in text if ord(ch) not in main_cmap)
    fallback_cmap = TTFont(FALLBACK_SOURCE).getBestCmap()
    covered = "".join(ch for ch in lacking if ord(ch) in fallback_cmap)
    subset(FALLBACK_SOURCE, [], covered, OUT_FALLBACK)
    print(f"{OUT_FALLBACK}: {len(covered)} characters, {os.path.getsize(OUT_FALLBACK) // 1024} KB")
    still = [f"U+{ord(ch):04X}" for ch in lacking if ord(ch) not in fallback_cmap]
    if still:
        print("no font has: " + " ".join(still), file=sys.stderr)


def subset(source, extra, text, out):
    with tempfile.NamedTemporaryFile("w", encoding="utf-8", suffix=".txt", delete=False) as tmp:
        tmp.write(text)
        chars_file = tmp.name
    try:
        subprocess.run([sys.executable, "-m", "fontTools.subset", source, *extra,
                        f"--text-file={chars_file}", f"--output-file={out}",
                        "--layout-features=kern,liga,locl", "--no-hinting", "--desubroutinize",
                        "--name-IDs=*", "--name-languages=*"], check=True)
    finally:
        os.unlink(chars_file)


if __name__ == "__main__":
    main()
