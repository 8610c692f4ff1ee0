"""Shared palette and drawing helpers for the art sources (SVG text).
The main colours are also in src/Qor/framework/QorPalette.cs for screens drawn in code."""
import json, os, math

INK = "#2B2D42"        # outlines and dark details
WHITE = "#FFFFFF"
CREAM = "#FFF7E8"
RED = "#E63946"        # packet 1
RED_L = "#FF7A83"
BLUE = "#2F80ED"       # packet 2
BLUE_L = "#7DB6FF"
YELLOW = "#FFC83D"     # packet 3
YELLOW_L = "#FFE49A"
GREEN = "#3DBB6B"
GREEN_L = "#8EE0A9"
ORANGE = "#FF8C32"
PURPLE = "#8B5CF6"
PURPLE_L = "#C4B1FF"
TEAL = "#22C3B5"
TEAL_L = "#8FF0E5"
PINK = "#FF8FB1"
SKY = "#BFE6FF"
SKY_D = "#8CCBFF"
GRASS = "#7ED957"
GRASS_D = "#4CB944"
BROWN = "#B9773F"
BROWN_L = "#E2A86B"
GREY = "#9AA8BD"
GREY_L = "#D5DEEA"

PACKET = {1: RED, 2: BLUE, 3: YELLOW}
PACKET_L = {1: RED_L, 2: BLUE_L, 3: YELLOW_L}
PACKET_TEXT = {1: WHITE, 2: WHITE, 3: INK}

FONT = "Andika, DejaVu Sans, sans-serif"

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))
ART = os.path.join(ROOT, "content", "art")

_emoji = None


def emoji_set():
    global _emoji
    if _emoji is None:
        path = os.environ.get("FLUENT_EMOJI_JSON", "/tmp/artnpm/node_modules/@iconify-json/fluent-emoji-flat/icons.json")
        _emoji = json.load(open(path))
    return _emoji


def emoji(name, x, y, size, extra=""):
    """An emoji of the Fluent Emoji Flat set (MIT) placed as a nested picture."""
    d = emoji_set()
    icon = d["icons"][name]
    w = icon.get("width", d.get("width", 32))
    h = icon.get("height", d.get("height", 32))
    return f'<svg x="{x:.1f}" y="{y:.1f}" width="{size:.1f}" height="{size:.1f}" viewBox="0 0 {w} {h}" {extra}>{icon["body"]}</svg>'


def stroke(w=6, color=INK):
    return f'stroke="{color}" stroke-width="{w}" stroke-linejoin="round" stroke-linecap="round"'


def svg(w, h, body, vb=None, comment=None, size=None):
    """A drawing made in a w x h box; size (width, height) renders it at the size it is drawn
    in the program, stretched when the game stretches it."""
    vb = vb or f"0 0 {w} {h}"
    head = f"<!-- {comment} -->\n" if comment else ""
    ow, oh = size or (w, h)
    stretch = ' preserveAspectRatio="none"' if ow * h != oh * w else ""
    return (head + f'<svg xmlns="http://www.w3.org/2000/svg" width="{ow}" height="{oh}" viewBox="{vb}"{stretch}>\n'
            + body + "\n</svg>\n")


def place(inner, x, y, size, vb=200, flip=False, rotate=0, opacity=1.0):
    """Places a drawing made in a vb x vb box at (x, y) with the given size."""
    s = size / vb
    t = f"translate({x:.1f},{y:.1f}) scale({s:.4f})"
    if flip:
        t += f" translate({vb},0) scale(-1,1)"
    if rotate:
        t += f" rotate({rotate} {vb/2} {vb/2})"
    op = f' opacity="{opacity}"' if opacity != 1 else ""
    return f'<g transform="{t}"{op}>{inner}</g>'


def write(rel, text):
    path = os.path.join(ART, rel)
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "w") as f:
        f.write(text)


def text(x, y, s, size, fill=INK, anchor="middle", weight="bold", extra=""):
    return (f'<text x="{x}" y="{y}" font-family="{FONT}" font-size="{size}" font-weight="{weight}" '
            f'text-anchor="{anchor}" fill="{fill}" {extra}>{s}</text>')


def star_path(cx, cy, r_out, r_in, points=5, rot=-90):
    pts = []
    for i in range(points * 2):
        r = r_out if i % 2 == 0 else r_in
        a = math.radians(rot + i * 180 / points)
        pts.append(f"{cx + r * math.cos(a):.1f},{cy + r * math.sin(a):.1f}")
    return "M" + " L".join(pts) + " Z"


def rounded_star(cx, cy, r, fill, outline=True, w=6):
    s = stroke(w) if outline else ""
    return f'<path d="{star_path(cx, cy, r, r * 0.5)}" fill="{fill}" {s}/>'


def word_block(x, y, w, h, word, fill=WHITE, size=None, textfill=INK, sw=5):
    size = size or h * 0.5
    return (f'<rect x="{x}" y="{y + 6}" width="{w}" height="{h}" rx="{h * 0.28:.0f}" fill="{INK}" opacity="0.18"/>'
            f'<rect x="{x}" y="{y}" width="{w}" height="{h}" rx="{h * 0.28:.0f}" fill="{fill}" {stroke(sw)}/>'
            + text(x + w / 2, y + h * 0.68, word, size, textfill))


def outlined_text(x, y, s, size, fill=WHITE, outline=INK, width=None):
    """Text with an outline around (not over) the letters: the outline is drawn first."""
    width = width or max(4, size * 0.14)
    return (text(x, y, s, size, outline, extra=f'stroke="{outline}" stroke-width="{width:.0f}" stroke-linejoin="round"')
            + text(x, y, s, size, fill))
