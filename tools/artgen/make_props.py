"""Writes the game scenery and props: clock, time-up dialog, slot machine, river, building, ladder, pens."""
import math
from common import *
from cast import run, bit, zip_, dong, robot, lamp

NOTE = "Zeduvaviv game props, drawn for this program"
P = "Art/Props/"


def out(rel, w, h, body, size=None):
    write(rel + ".svg", svg(w, h, body, comment=NOTE, size=size))


def clock(steps, ringing=False):
    """The alarm clock of De tijd tikt: the face fills in five steps."""
    body = ""
    if ringing:
        body += f'<path d="M30,70 Q10,100 30,130 M230,70 Q250,100 230,130 M18,50 Q-8,100 18,150 M242,50 Q268,100 242,150" fill="none" {stroke(8)}/>'
    body += f'<path d="M70,236 L50,262 M190,236 L210,262" {stroke(14)}/>'
    for bx in (62, 198):
        body += f'<circle cx="{bx}" cy="48" r="30" fill="{RED}" {stroke(8)}/>'
    body += f'<rect x="118" y="20" width="24" height="24" rx="6" fill="{GREY}" {stroke(6)}/>'
    body += f'<circle cx="130" cy="150" r="104" fill="{RED}" {stroke(10)}/>'
    body += f'<circle cx="130" cy="150" r="82" fill="{WHITE}" {stroke(6)}/>'
    if steps:
        if steps >= 5:
            body += f'<circle cx="130" cy="150" r="76" fill="{YELLOW}"/>'
        else:
            a = math.radians(-90 + 72 * steps)
            x, y = 130 + 76 * math.cos(a), 150 + 76 * math.sin(a)
            large = 1 if 72 * steps > 180 else 0
            body += f'<path d="M130,150 L130,74 A76,76 0 {large} 1 {x:.1f},{y:.1f} Z" fill="{YELLOW}"/>'
    for i in range(5):
        a = math.radians(-90 + 72 * i)
        body += f'<circle cx="{130 + 66 * math.cos(a):.1f}" cy="{150 + 66 * math.sin(a):.1f}" r="7" fill="{INK}"/>'
    a = math.radians(-90 + 72 * steps)
    body += f'<path d="M130,150 L{130 + 56 * math.cos(a):.1f},{150 + 56 * math.sin(a):.1f}" {stroke(10)}/>'
    body += f'<circle cx="130" cy="150" r="12" fill="{INK}"/>'
    body += f'<path d="M66,96 A76,76 0 0 1 100,76" fill="none" stroke="{WHITE}" stroke-width="8" stroke-linecap="round" opacity="0.8"/>'
    return body


def slot_machine():
    body = f'<rect x="40" y="120" width="1040" height="600" rx="70" fill="{INK}" opacity="0.2" transform="translate(0,16)"/>'
    body += f'<rect x="40" y="120" width="1040" height="600" rx="70" fill="{RED}" {stroke(12)}/>'
    body += f'<path d="M120,120 Q560,-20 1000,120 Z" fill="{YELLOW}" {stroke(12)}/>'
    body += "".join(f'<circle cx="{x}" cy="{84 - abs(x - 560) / 16:.0f}" r="14" fill="{WHITE}" {stroke(5)}/>' for x in range(260, 900, 100))
    body += f'<rect x="90" y="190" width="940" height="420" rx="40" fill="{YELLOW}" {stroke(10)}/>'
    for i in range(3):
        x = 130 + i * 300
        body += f'<rect x="{x}" y="220" width="260" height="360" rx="30" fill="{WHITE}" {stroke(8)}/>'
    body += f'<rect x="90" y="640" width="940" height="50" rx="25" fill="{RED_L}" {stroke(8)}/>'
    body += rounded_star(160, 665, 20, YELLOW, w=5) + rounded_star(960, 665, 20, YELLOW, w=5)
    body += f'<rect x="1080" y="330" width="60" height="120" rx="20" fill="{GREY}" {stroke(10)}/>'
    return body


def handle(down=False):
    if down:
        return (f'<path d="M60,250 L60,430" stroke="{INK}" stroke-width="40" stroke-linecap="round"/>'
                f'<path d="M60,250 L60,430" stroke="{GREY_L}" stroke-width="24" stroke-linecap="round"/>'
                f'<circle cx="60" cy="440" r="50" fill="{RED}" {stroke(10)}/><circle cx="44" cy="424" r="14" fill="{WHITE}" opacity="0.6"/>')
    return (f'<path d="M60,250 L60,70" stroke="{INK}" stroke-width="40" stroke-linecap="round"/>'
            f'<path d="M60,250 L60,70" stroke="{GREY_L}" stroke-width="24" stroke-linecap="round"/>'
            f'<circle cx="60" cy="60" r="50" fill="{RED}" {stroke(10)}/><circle cx="44" cy="44" r="14" fill="{WHITE}" opacity="0.6"/>')


def hills(y, fill, amp=60, seed=0, w=1920, h=1080):
    pts = f"M0,{y}"
    n = 6
    for i in range(n):
        x1 = w * (i + 0.5) / n
        x2 = w * (i + 1) / n
        yy = y - amp * (1 if (i + seed) % 2 == 0 else -0.4)
        pts += f" Q{x1:.0f},{yy:.0f} {x2:.0f},{y}"
    return f'<path d="{pts} L{w},{h} L0,{h} Z" fill="{fill}"/>'


def cloud(x, y, s=1.0, op=0.95):
    return "".join(f'<circle cx="{x + dx * s:.0f}" cy="{y + dy * s:.0f}" r="{r * s:.0f}" fill="{WHITE}" opacity="{op}"/>'
                   for dx, dy, r in ((0, 0, 50), (60, -24, 64), (124, 0, 48), (60, 20, 50)))


def river_scene():
    body = f'<rect width="1920" height="1080" fill="{SKY}"/>' + cloud(260, 160) + cloud(1450, 120, 1.2)
    body += emoji("sun", 1700, 50, 180)
    body += hills(520, GREEN_L, 70)
    # the two banks and the river between them
    body += f'<path d="M0,560 L520,560 Q600,700 520,1080 L0,1080 Z" fill="{GRASS}" {stroke(8)}/>'
    body += f'<path d="M1920,560 L1400,560 Q1320,700 1400,1080 L1920,1080 Z" fill="{GRASS}" {stroke(8)}/>'
    body += f'<path d="M520,560 L1400,560 Q1320,700 1400,1080 L520,1080 Q600,700 520,560 Z" fill="{BLUE_L}"/>'
    for y in range(620, 1080, 90):
        body += f'<path d="M{600},{y} q40,-20 80,0 t80,0 t80,0 M{1000},{y + 40} q40,-20 80,0 t80,0 t80,0" fill="none" stroke="{WHITE}" stroke-width="8" stroke-linecap="round" opacity="0.7"/>'
    for x, y, n in ((60, 600, "evergreen-tree"), (200, 640, "deciduous-tree"), (1740, 600, "deciduous-tree"), (1600, 650, "evergreen-tree")):
        body += emoji(n, x, y - 120, 190)
    for x in (80, 300, 1500, 1780):
        body += emoji("tulip", x, 900, 70)
    return body


def goal():
    return (f'<ellipse cx="150" cy="250" rx="130" ry="34" fill="{GRASS_D}" {stroke(8)}/>'
            + emoji("house-with-garden", 40, 40, 220)
            + f'<path d="M250,230 L250,60" {stroke(10)}/><path d="M252,62 L300,82 L252,104 Z" fill="{RED}" {stroke(6)}/>')


def water():
    w = 1920
    top = "M0,40 " + " ".join(f"Q{x + 60},{0 if (x // 120) % 2 == 0 else 80} {x + 120},40" for x in range(0, w, 120))
    return (f'<path d="{top} L{w},400 L0,400 Z" fill="{BLUE}" opacity="0.85" {stroke(8)}/>'
            + "".join(f'<path d="M{x},120 q30,-16 60,0" fill="none" stroke="{WHITE}" stroke-width="8" stroke-linecap="round" opacity="0.6"/>' for x in range(80, w, 260)))


def floor_storey(kind="floor", colour=None):
    colour = colour or ORANGE
    w, h = 720, 300
    if kind == "roof":
        return (f'<path d="M20,200 L360,20 L700,200 Z" fill="{RED}" {stroke(10)}/>'
                f'<rect x="80" y="180" width="560" height="30" rx="10" fill="{RED_L}" {stroke(8)}/>'
                + f'<rect x="500" y="60" width="60" height="100" fill="{BROWN}" {stroke(8)}/>')
    body = f'<rect x="60" y="0" width="600" height="{h}" fill="{colour}" {stroke(10)}/>'
    body += f'<rect x="40" y="{h - 30}" width="640" height="30" rx="8" fill="{GREY_L}" {stroke(8)}/>'
    if kind == "ground":
        body += f'<rect x="300" y="120" width="120" height="150" rx="20" fill="{BROWN}" {stroke(8)}/><circle cx="396" cy="200" r="8" fill="{YELLOW}"/>'
        xs = (110, 490)
    else:
        xs = (110, 300, 490)
    for x in xs:
        body += f'<rect x="{x}" y="60" width="120" height="140" rx="18" fill="{SKY}" {stroke(8)}/>'
        body += f'<path d="M{x + 60},60 L{x + 60},200 M{x},130 L{x + 120},130" {stroke(6)}/>'
        body += f'<rect x="{x - 10}" y="196" width="140" height="20" rx="8" fill="{WHITE}" {stroke(6)}/>'
        body += f'<path d="M{x + 16},80 L{x + 40},80" stroke="{WHITE}" stroke-width="8" stroke-linecap="round"/>'
    return body


def city(far=False):
    w, h = 1920, 1080
    body = ""
    if not far:
        body += (f'<defs><linearGradient id="sky" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="{SKY_D}"/><stop offset="1" stop-color="{SKY}"/></linearGradient></defs>'
                 f'<rect width="{w}" height="{h}" fill="url(#sky)"/>' + cloud(200, 200) + cloud(900, 120, 0.8) + cloud(1500, 260, 1.1))
    cols = [PURPLE_L, BLUE_L, TEAL_L, PINK] if far else [BLUE, PURPLE, TEAL, ORANGE, RED]
    x = -20
    i = 0
    base = 1080
    while x < w:
        bw = 140 + (i * 53) % 120
        bh = (300 + (i * 97) % 360) * (0.7 if far else 1.0)
        c = cols[i % len(cols)]
        body += f'<rect x="{x}" y="{base - bh:.0f}" width="{bw}" height="{bh + 20:.0f}" rx="14" fill="{c}" {stroke(6) if not far else ""} opacity="{0.7 if far else 1}"/>'
        if not far:
            for wy in range(int(base - bh + 30), base - 40, 70):
                for wx in range(x + 20, x + bw - 30, 50):
                    body += f'<rect x="{wx}" y="{wy}" width="26" height="36" rx="6" fill="{YELLOW_L}"/>'
        x += bw + 10
        i += 1
    return body


def ladder(steps=20, step_gap=70):
    h = steps * step_gap + 80
    body = ""
    for x in (40, 280):
        body += f'<rect x="{x}" y="10" width="40" height="{h - 20}" rx="20" fill="{BROWN}" {stroke(8)}/>'
    for i in range(steps):
        y = h - 60 - i * step_gap
        body += f'<rect x="60" y="{y}" width="240" height="26" rx="13" fill="{BROWN_L}" {stroke(7)}/>'
    return h, body


def pen():
    # white body so the game can tint it with the pen's colour
    return (f'<path d="M40,60 L80,60 L80,250 L60,290 L40,250 Z" fill="{WHITE}" {stroke(8)}/>'
            f'<path d="M40,250 L80,250 L60,290 Z" fill="{CREAM}" {stroke(6)}/>'
            f'<rect x="36" y="20" width="48" height="48" rx="12" fill="{WHITE}" {stroke(8)}/>'
            f'<path d="M52,80 L52,230" stroke="{WHITE}" stroke-width="8" stroke-linecap="round" opacity="0.5"/>')


def main():
    for s in range(6):
        out(P + f"Clock_{s}", 260, 270, clock(s))
    # time-up dialog: a panel with the ringing clock
    body = (f'<rect x="20" y="36" width="860" height="540" rx="70" fill="{INK}" opacity="0.25"/>'
            f'<rect x="20" y="20" width="860" height="540" rx="70" fill="{CREAM}" {stroke(12)}/>'
            f'<rect x="20" y="20" width="860" height="120" rx="60" fill="{RED}" {stroke(12)}/>'
            + outlined_text(450, 106, "De tijd is om!", 72, WHITE, INK, 12)
            + place(clock(5, ringing=True), 320, 160, 260, vb=260)
            + place(run("idle", eyes="happy", mouth_kind="grin"), 80, 280, 200)
            + place(bit(eyes="happy", mouth_kind="grin"), 620, 280, 200))
    out(P + "TimeUpDialog", 900, 600, body)
    out(P + "SlotMachine", 1200, 760, slot_machine())
    out(P + "Slot_Window", 260, 360, f'<rect x="6" y="6" width="248" height="348" rx="30" fill="{WHITE}" {stroke(8)}/>'
                                    f'<path d="M30,40 L230,40" stroke="{GREY_L}" stroke-width="12" stroke-linecap="round"/>')
    out(P + "Slot_Handle_Up", 120, 500, handle(False))
    out(P + "Slot_Handle_Down", 120, 500, handle(True))
    out(P + "River_Background", 1920, 1080, river_scene())
    out(P + "River_Goal", 320, 300, goal())
    out(P + "River_Water", 1920, 400, water(), size=(960, 400))
    out(P + "Building_Floor", 720, 300, floor_storey("floor", ORANGE))
    out(P + "Building_Floor_2", 720, 300, floor_storey("floor", TEAL))
    out(P + "Building_Floor_3", 720, 300, floor_storey("floor", PURPLE_L))
    out(P + "Building_Ground", 720, 300, floor_storey("ground", YELLOW))
    out(P + "Building_Roof", 720, 220, floor_storey("roof"))
    out(P + "City_Background", 1920, 1080, city(False))
    out(P + "City_Far", 1920, 1080, city(True))
    h, body = ladder()
    out(P + "Ladder", 360, h, body)
    rails = "".join(f'<rect x="{x}" y="10" width="40" height="{h - 20}" rx="20" fill="{BROWN}" {stroke(8)}/>' for x in (40, 280))
    out(P + "Ladder_Rails", 360, h, rails, size=(240, 640))
    out(P + "Ladder_Step", 260, 40, f'<rect x="6" y="6" width="248" height="28" rx="14" fill="{BROWN_L}" {stroke(7)}/>', size=(220, 24))
    out(P + "Ladder_Top", 420, 260, f'<ellipse cx="210" cy="230" rx="200" ry="26" fill="{GRASS_D}" {stroke(8)}/>'
                                    + emoji("wrapped-gift", 40, 70, 150) + emoji("trophy", 220, 50, 170))
    out(P + "Pen", 120, 300, pen(), size=(60, 150))
    out(P + "Cell", 100, 100, f'<rect x="3" y="3" width="94" height="94" rx="16" fill="{WHITE}" {stroke(4)}/>')
    out(P + "PictureCard", 240, 240, f'<rect x="10" y="18" width="220" height="216" rx="34" fill="{INK}" opacity="0.2"/>'
                                     f'<rect x="10" y="8" width="220" height="216" rx="34" fill="{WHITE}" {stroke(8)}/>')
    out(P + "Shadow", 200, 60, f'<ellipse cx="100" cy="30" rx="92" ry="24" fill="{INK}" opacity="0.25"/>')
    out(P + "SpeechBubble", 320, 220, f'<path d="M30,20 L290,20 Q310,20 310,40 L310,150 Q310,170 290,170 L130,170 L80,210 L90,170 L30,170 Q10,170 10,150 L10,40 Q10,20 30,20 Z" fill="{WHITE}" {stroke(8)}/>')
    out(P + "LetterDrop", 160, 160, f'<circle cx="80" cy="80" r="70" fill="{YELLOW}" {stroke(8)}/>')


if __name__ == "__main__":
    main()
