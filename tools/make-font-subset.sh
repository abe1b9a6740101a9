#!/usr/bin/env bash
# Makes the game's bundled font: M+ 1 Bold cut down to the characters a Japanese and English game UI
# needs, so the repository keeps a small file instead of the whole family.
#
# Kept: printable ASCII and Latin-1, general punctuation, CJK symbols, hiragana, katakana, the
# full-width forms, the JIS X 0208 level-1 kanji (the everyday ones), every character of the game's text
# table (src/EchoMaze.Game/stage/GameTexts.cs) and, for a text not yet moved into the table, every other
# character of the game's sources. Run it again after adding texts with rarer kanji; the desktop tests
# say when a text has a character the font lacks.
#
# Needs Debian's fonts-mplus (the source font) and python3-fonttools (the subsetter).
set -euo pipefail
cd "$(dirname "$0")/.."

source_font=${MPLUS_FONT:-/usr/share/fonts/opentype/mplus/Mplus1-Bold.otf}
out=src/EchoMaze.Desktop/assets/Mplus1-Bold-subset.otf
# pyftsubset is the fonttools command; Debian's python3-fonttools has the module without the command.
if command -v pyftsubset >/dev/null; then
  subset=(pyftsubset)
elif python3 -c "import fontTools.subset" 2>/dev/null; then
  subset=(python3 -m fontTools.subset)
elif /usr/bin/python3 -c "import fontTools.subset" 2>/dev/null; then
  # A python3 of its own on the PATH (pyenv, a venv) does not see the system's packages.
  subset=(/usr/bin/python3 -m fontTools.subset)
else
  echo "fonttools missing: apt-get install python3-fonttools" >&2
  exit 1
fi
[ -f "$source_font" ] || { echo "$source_font missing: apt-get install fonts-mplus" >&2; exit 1; }

chars=$(mktemp)
trap 'rm -f "$chars"' EXIT
python3 - "$chars" <<'PY'
import pathlib, sys

cps = set(range(0x20, 0x7F)) | set(range(0xA0, 0x100))
for lo, hi in [(0x2010, 0x205F), (0x2190, 0x2200), (0x2212, 0x2213), (0x2460, 0x2474), (0x25A0, 0x2700),
               (0x3000, 0x3040), (0x3040, 0x30A0), (0x30A0, 0x3100), (0xFF00, 0xFFF0)]:
    cps.update(range(lo, hi))
# JIS X 0208 rows 16-47 are the level-1 kanji; EUC-JP puts row r, cell c at bytes (0xA0 + r, 0xA0 + c).
for row in range(16, 48):
    for cell in range(1, 95):
        try:
            cps.add(ord(bytes([0xA0 + row, 0xA0 + cell]).decode("euc_jp")))
        except UnicodeDecodeError:
            pass
table = pathlib.Path("src/EchoMaze.Game/stage/GameTexts.cs")
if not table.is_file():
    sys.exit(f"{table} missing: the text table moved?")
for path in [table, *pathlib.Path("src/EchoMaze.Game").rglob("*.cs")]:
    cps.update(ord(ch) for ch in path.read_text(encoding="utf-8") if ord(ch) > 0x7F)
pathlib.Path(sys.argv[1]).write_text(",".join(f"U+{cp:04X}" for cp in sorted(cps)))
PY

"${subset[@]}" "$source_font" --unicodes-file=<(tr ',' '\n' < "$chars") --output-file="$out" \
  --name-IDs='*' --name-languages='*' --notdef-outline --no-hinting
echo "wrote $out ($(stat -c %s "$out") bytes)"
