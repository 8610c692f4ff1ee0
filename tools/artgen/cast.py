"""The cast: Run, Bit, Zip, Dong, the monsters, the robot, the lamp and the ghost.
Every drawing is made in a 200 x 200 box, origin top left, so frames line up."""
from common import *


def eye(cx, cy, rx=12, ry=15, look=(0, 2), state="open", sw=5):
    if state == "closed":   # a calm closed eye: a smile-shaped line
        return f'<path d="M{cx-rx},{cy} Q{cx},{cy+ry*0.8} {cx+rx},{cy}" fill="none" {stroke(sw)}/>'
    if state == "happy":    # ^ shaped
        return f'<path d="M{cx-rx},{cy+4} Q{cx},{cy-ry} {cx+rx},{cy+4}" fill="none" {stroke(sw)}/>'
    if state == "squeeze":  # > < shaped
        return (f'<path d="M{cx-rx},{cy-ry*0.6} L{cx+rx*0.6},{cy} L{cx-rx},{cy+ry*0.6}" fill="none" {stroke(sw)}/>')
    dx, dy = look
    return (f'<ellipse cx="{cx}" cy="{cy}" rx="{rx}" ry="{ry}" fill="{WHITE}" {stroke(sw)}/>'
            f'<circle cx="{cx+dx}" cy="{cy+dy}" r="{rx*0.55:.1f}" fill="{INK}"/>'
            f'<circle cx="{cx+dx+rx*0.22:.1f}" cy="{cy+dy-ry*0.25:.1f}" r="{rx*0.2:.1f}" fill="{WHITE}"/>')


def cheeks(x1, x2, y, r=7):
    return (f'<circle cx="{x1}" cy="{y}" r="{r}" fill="{PINK}" opacity="0.7"/>'
            f'<circle cx="{x2}" cy="{y}" r="{r}" fill="{PINK}" opacity="0.7"/>')


def mouth(cx, cy, kind="smile", w=16, sw=5):
    if kind == "smile":
        return f'<path d="M{cx-w},{cy} Q{cx},{cy+w*0.9} {cx+w},{cy}" fill="none" {stroke(sw)}/>'
    if kind == "grin":
        return (f'<path d="M{cx-w},{cy} Q{cx},{cy+w*1.3} {cx+w},{cy} Z" fill="{INK}" {stroke(sw)}/>'
                f'<path d="M{cx-w*0.6},{cy+w*0.55} Q{cx},{cy+w*1.05} {cx+w*0.6},{cy+w*0.55} Q{cx},{cy+w*0.4} {cx-w*0.6},{cy+w*0.55}Z" fill="{PINK}"/>')
    if kind == "open":
        return (f'<ellipse cx="{cx}" cy="{cy+w*0.5}" rx="{w}" ry="{w*0.9}" fill="{INK}"/>'
                f'<ellipse cx="{cx}" cy="{cy+w*0.95}" rx="{w*0.6}" ry="{w*0.35}" fill="{PINK}"/>')
    if kind == "o":
        return f'<ellipse cx="{cx}" cy="{cy+4}" rx="{w*0.45}" ry="{w*0.55}" fill="{INK}"/>'
    if kind == "flat":
        return f'<path d="M{cx-w*0.7},{cy+3} L{cx+w*0.7},{cy+3}" {stroke(sw)}/>'
    if kind == "chew":
        return f'<path d="M{cx-w},{cy} Q{cx-w/2},{cy+8} {cx},{cy} Q{cx+w/2},{cy+8} {cx+w},{cy}" fill="none" {stroke(sw)}/>'
    return ""


def limb(x1, y1, x2, y2, color, w=12):
    return (f'<path d="M{x1},{y1} L{x2},{y2}" stroke="{INK}" stroke-width="{w+10}" stroke-linecap="round"/>'
            f'<path d="M{x1},{y1} L{x2},{y2}" stroke="{color}" stroke-width="{w}" stroke-linecap="round"/>')


def shoe(x, y, color, flip=False):
    d = -1 if flip else 1
    return f'<path d="M{x-14*d},{y+6} Q{x-14*d},{y-8} {x},{y-8} Q{x+18*d},{y-8} {x+20*d},{y+6} Z" fill="{color}" {stroke(5)}/>'


def shadow(cx=100, cy=192, rx=48):
    return f'<ellipse cx="{cx}" cy="{cy}" rx="{rx}" ry="7" fill="{INK}" opacity="0.15"/>'


# ---------------------------------------------------------------- Run (red, quick, headband)
def run(pose="idle", eyes="open", mouth_kind="smile", hold=None):
    legs = {
        "idle": [((88, 160), (82, 184)), ((112, 160), (118, 184))],
        "run1": [((88, 160), (66, 178)), ((112, 160), (132, 184))],
        "run2": [((88, 160), (96, 186)), ((112, 160), (108, 170))],
        "climb1": [((88, 160), (80, 176)), ((112, 160), (120, 188))],
        "climb2": [((88, 160), (80, 188)), ((112, 160), (120, 176))],
        "jump": [((88, 160), (76, 180)), ((112, 160), (124, 180))],
    }[pose]
    arms = {
        "idle": [((54, 118), (36, 140)), ((146, 118), (164, 140))],
        "run1": [((54, 118), (34, 100)), ((146, 118), (166, 140))],
        "run2": [((54, 118), (34, 140)), ((146, 118), (166, 100))],
        "climb1": [((56, 100), (44, 46)), ((144, 110), (160, 80))],
        "climb2": [((56, 110), (40, 80)), ((144, 100), (156, 46))],
        "jump": [((54, 112), (30, 70)), ((146, 112), (170, 70))],
    }[pose]
    if hold == "feather":
        arms[1] = ((146, 118), (166, 80))
    out = shadow() if not pose.startswith("climb") else ""
    for (a, b) in legs:
        out += limb(a[0], a[1], b[0], b[1], RED)
        out += shoe(b[0] + (4 if b[0] > 100 else -4), b[1] + 4, BLUE, flip=b[0] < 100)
    out += f'<ellipse cx="100" cy="112" rx="56" ry="58" fill="{RED}" {stroke(6)}/>'
    out += f'<ellipse cx="82" cy="86" rx="20" ry="11" fill="{RED_L}" opacity="0.8" transform="rotate(-20 82 86)"/>'
    # headband with flying tails
    out += f'<path d="M50,84 Q100,62 150,84 L152,98 Q100,76 48,98 Z" fill="{YELLOW}" {stroke(5)}/>'
    out += f'<path d="M50,90 Q30,80 18,88 Q30,94 26,104 Q38,96 50,96 Z" fill="{YELLOW}" {stroke(5)}/>'
    look = (3, 2) if pose.startswith("run") else (0, 2)
    out += eye(82, 112, look=look, state=eyes) + eye(118, 112, look=look, state=eyes)
    out += cheeks(66, 134, 134)
    out += mouth(100, 136, mouth_kind, 14)
    for (a, b) in arms:
        out += limb(a[0], a[1], b[0], b[1], RED, 11)
        out += f'<circle cx="{b[0]}" cy="{b[1]}" r="9" fill="{RED}" {stroke(5)}/>'
    if hold == "feather":
        out += place(feather(), 128, 14, 70, rotate=10)
    return out


def feather():
    return (f'<path d="M40,170 Q60,90 150,30 Q170,60 140,110 Q110,150 40,170 Z" fill="{TEAL}" {stroke(6)}/>'
            f'<path d="M40,170 Q90,110 150,30" fill="none" {stroke(5)}/>'
            f'<path d="M80,120 L108,118 M96,96 L124,92 M70,140 L92,142" {stroke(4, WHITE)} opacity="0.8"/>'
            f'<path d="M40,170 L26,186" {stroke(6)}/>')


# ---------------------------------------------------------------- Bit (blue, round ears, big appetite)
def bit(pose="idle", eyes="open", mouth_kind="smile", arms=None):
    out = shadow()
    feet_y = 176 if pose != "jump" else 168
    if pose == "crouch":
        body = f'<rect x="42" y="78" width="116" height="92" rx="44" fill="{BLUE}" {stroke(6)}/>'
        top = 78
    elif pose == "jump":
        body = f'<rect x="52" y="44" width="96" height="112" rx="42" fill="{BLUE}" {stroke(6)}/>'
        top = 44
    else:
        body = f'<rect x="46" y="58" width="108" height="108" rx="44" fill="{BLUE}" {stroke(6)}/>'
        top = 58
    for fx in (76, 124):
        out += f'<ellipse cx="{fx}" cy="{feet_y}" rx="18" ry="11" fill="#1F5FBF" {stroke(5)}/>'
    for ex in (66, 134):
        out += f'<circle cx="{ex}" cy="{top + 4}" r="17" fill="{BLUE}" {stroke(6)}/>'
        out += f'<circle cx="{ex}" cy="{top + 4}" r="8" fill="{PINK}"/>'
    out += body
    out += f'<ellipse cx="80" cy="{top + 22}" rx="18" ry="9" fill="{BLUE_L}" opacity="0.7"/>'
    ey = top + 42
    out += eye(82, ey, state=eyes) + eye(118, ey, state=eyes)
    out += cheeks(64, 136, ey + 24)
    if mouth_kind == "eat":
        out += (f'<ellipse cx="100" cy="{ey + 40}" rx="30" ry="24" fill="{INK}"/>'
                f'<ellipse cx="100" cy="{ey + 52}" rx="18" ry="9" fill="{PINK}"/>'
                f'<path d="M84,{ey + 18} L90,{ey + 28} L96,{ey + 18} M104,{ey + 18} L110,{ey + 28} L116,{ey + 18}" fill="{WHITE}" {stroke(3)}/>')
    elif mouth_kind == "full":
        out += (f'<ellipse cx="66" cy="{ey + 30}" rx="16" ry="13" fill="{BLUE}" {stroke(5)}/>'
                f'<ellipse cx="134" cy="{ey + 30}" rx="16" ry="13" fill="{BLUE}" {stroke(5)}/>'
                + mouth(100, ey + 28, "chew", 14))
    else:
        out += mouth(100, ey + 26, mouth_kind, 15)
    arms = arms or ([((50, top + 66), (30, top + 86)), ((150, top + 66), (170, top + 86))] if pose != "jump"
                    else [((54, top + 50), (30, top + 10)), ((146, top + 50), (170, top + 10))])
    for (a, b) in arms:
        out += limb(a[0], a[1], b[0], b[1], BLUE, 11)
        out += f'<circle cx="{b[0]}" cy="{b[1]}" r="9" fill="{BLUE}" {stroke(5)}/>'
    return out


def bit_ball(squash=0.0, face=True):
    """Bit rolled up into a ball; the game turns it while it rolls."""
    rx, ry = 72 + squash * 10, 72 - squash * 10
    out = shadow(100, 190, 56)
    out += f'<ellipse cx="100" cy="{110 + squash * 10}" rx="{rx}" ry="{ry}" fill="{BLUE}" {stroke(6)}/>'
    out += f'<path d="M48,92 Q100,40 152,92" fill="none" stroke="{BLUE_L}" stroke-width="10" stroke-linecap="round" opacity="0.8"/>'
    for ex in (56, 144):
        out += f'<circle cx="{ex}" cy="66" r="13" fill="{BLUE}" {stroke(5)}/><circle cx="{ex}" cy="66" r="6" fill="{PINK}"/>'
    if face:
        out += eye(84, 108, 10, 12, state="happy") + eye(116, 108, 10, 12, state="happy")
        out += mouth(100, 128, "smile", 12) + cheeks(70, 130, 126, 6)
    # a stripe so the roll is visible
    out += f'<path d="M40,140 Q100,176 160,140" fill="none" stroke="#1F5FBF" stroke-width="8" stroke-linecap="round"/>'
    return out


def crossbow(shot=False):
    string = "M40,60 L100,100 L160,60" if not shot else "M40,60 L100,68 L160,60"
    out = (f'<path d="M100,40 L100,170" stroke="{INK}" stroke-width="22" stroke-linecap="round"/>'
           f'<path d="M100,40 L100,170" stroke="{BROWN}" stroke-width="12" stroke-linecap="round"/>'
           f'<path d="M30,70 Q100,20 170,70" fill="none" stroke="{INK}" stroke-width="20" stroke-linecap="round"/>'
           f'<path d="M30,70 Q100,20 170,70" fill="none" stroke="{BROWN_L}" stroke-width="10" stroke-linecap="round"/>'
           f'<path d="{string}" fill="none" stroke="{INK}" stroke-width="4"/>')
    if not shot:
        out += arrow_shape(100, 110, 100, 10, small=True)
    return out


def arrow_shape(x1, y1, x2, y2, small=False):
    w = 6 if small else 10
    return (f'<path d="M{x1},{y1} L{x2},{y2 + 20}" stroke="{INK}" stroke-width="{w + 6}" stroke-linecap="round"/>'
            f'<path d="M{x1},{y1} L{x2},{y2 + 20}" stroke="{YELLOW}" stroke-width="{w}" stroke-linecap="round"/>'
            f'<path d="M{x2 - 14},{y2 + 26} L{x2},{y2} L{x2 + 14},{y2 + 26} Z" fill="{GREY_L}" {stroke(4)}/>'
            f'<path d="M{x1},{y1} l-12,14 M{x1},{y1} l12,14" {stroke(5, RED)}/>')


def arrow():
    """The crossbow's arrow, pointing right."""
    return (f'<path d="M20,100 L160,100" stroke="{INK}" stroke-width="16" stroke-linecap="round"/>'
            f'<path d="M20,100 L160,100" stroke="{YELLOW}" stroke-width="8" stroke-linecap="round"/>'
            f'<path d="M150,80 L188,100 L150,120 Z" fill="{GREY_L}" {stroke(5)}/>'
            f'<path d="M18,100 L4,82 L36,82 L46,100 L36,118 L4,118 Z" fill="{RED}" {stroke(5)}/>')


def bit_bow(state="aim"):
    body = bit("idle", mouth_kind="smile" if state == "aim" else "grin",
               eyes="open", arms=[((52, 130), (92, 160)), ((148, 130), (124, 166))])
    bow = place(crossbow(shot=state == "shoot"), 86, 112, 84, rotate=90)
    return body + bow


# ---------------------------------------------------------------- Zip (yellow, lightning hair, quick)
def zip_(pose="idle", eyes="open", mouth_kind="grin", fade=False, arms=None):
    col, col_l = (YELLOW, YELLOW_L)
    out = shadow()
    if fade:
        # the second picture: a see-through, sparkly Zip
        st = f'stroke="{INK}" stroke-width="5" stroke-dasharray="10 10" stroke-linecap="round"'
        out = f'<circle cx="100" cy="112" r="56" fill="{YELLOW_L}" opacity="0.45" {st}/>'
        out += f'<path d="M88,58 L100,20 L104,42 L122,14 L114,58" fill="{YELLOW_L}" opacity="0.5" {st}/>'
        out += eye(82, 110, state="closed") + eye(118, 110, state="closed") + mouth(100, 132, "smile", 12)
        for (x, y, s) in ((40, 50, 16), (160, 64, 20), (150, 160, 14), (36, 150, 18), (100, 186, 12)):
            out += f'<path d="{star_path(x, y, s, s * 0.35, 4)}" fill="{WHITE}" {stroke(4)}/>'
        return out
    for lx in (84, 116):
        out += limb(lx, 160, lx + (-6 if lx < 100 else 6), 180, col, 11)
        out += shoe(lx + (-8 if lx < 100 else 8), 186, RED, flip=lx < 100)
    out += f'<path d="M84,64 L98,16 L106,40 L126,8 L118,64 Z" fill="{ORANGE}" {stroke(6)}/>'
    out += f'<circle cx="100" cy="112" r="56" fill="{col}" {stroke(6)}/>'
    out += f'<ellipse cx="80" cy="84" rx="18" ry="10" fill="{col_l}" transform="rotate(-25 80 84)"/>'
    out += eye(82, 108, state=eyes) + eye(118, 108, state=eyes)
    out += cheeks(64, 136, 130)
    out += mouth(100, 128, mouth_kind, 17)
    arms = arms or [((50, 120), (30, 140)), ((150, 120), (170, 140))]
    for (a, b) in arms:
        out += limb(a[0], a[1], b[0], b[1], col, 11)
        out += f'<circle cx="{b[0]}" cy="{b[1]}" r="9" fill="{col}" {stroke(5)}/>'
    return out


def magnet():
    return (f'<path d="M40,40 L40,110 A60,60 0 0 0 160,110 L160,40 L120,40 L120,110 A20,20 0 0 1 80,110 L80,40 Z" fill="{RED}" {stroke(7)}/>'
            f'<rect x="40" y="30" width="40" height="32" rx="6" fill="{GREY_L}" {stroke(7)}/>'
            f'<rect x="120" y="30" width="40" height="32" rx="6" fill="{GREY_L}" {stroke(7)}/>'
            f'<path d="M56,120 A44,44 0 0 0 90,150" fill="none" stroke="{RED_L}" stroke-width="8" stroke-linecap="round"/>')


def spark(kind=1):
    if kind == 1:
        return f'<path d="M110,10 L60,110 L100,110 L80,190 L150,80 L108,80 L130,10 Z" fill="{YELLOW}" {stroke(7)}/>'
    if kind == 2:
        return (f'<path d="{star_path(100, 100, 80, 30, 8)}" fill="{YELLOW}" {stroke(7)}/>'
                f'<circle cx="100" cy="100" r="22" fill="{WHITE}"/>')
    return ''.join(f'<path d="{star_path(x, y, s, s * 0.4, 4)}" fill="{c}" {stroke(5)}/>'
                   for (x, y, s, c) in ((60, 60, 40, YELLOW), (140, 80, 30, WHITE), (100, 150, 36, TEAL_L)))


def zip_with_magnet():
    return zip_(arms=[((52, 124), (78, 166)), ((148, 124), (122, 166))]) + place(magnet(), 70, 138, 60, rotate=180)


# ---------------------------------------------------------------- Dong (green, big and gentle, big nose)
def dong(state="idle"):
    out = shadow(100, 194, 70)
    out += (f'<path d="M100,22 C150,22 176,70 180,122 C184,170 152,192 100,192 C48,192 16,170 20,122 C24,70 50,22 100,22 Z" '
            f'fill="{GREEN}" {stroke(6)}/>')
    out += f'<ellipse cx="100" cy="150" rx="50" ry="34" fill="{GREEN_L}"/>'
    for (hx, d) in ((62, -1), (138, 1)):
        out += f'<path d="M{hx - 10},38 Q{hx + d * 6},6 {hx + 12 * d + (10 if d < 0 else -10)},36 Z" fill="{YELLOW}" {stroke(5)}/>'
    eyes = {"idle": "open", "tickle": "closed", "sneeze": "squeeze"}[state]
    if state == "sneeze":
        out += eye(72, 72, 12, 14, state="squeeze")
        out += f'<path d="M{128+12},{72-8} L{128-7},{72} L{128+12},{72+8}" fill="none" {stroke(5)}/>'
    else:
        out += eye(76, 72, 12, 14, state=eyes) + eye(124, 72, 12, 14, state=eyes)
    nose_col = ORANGE if state == "idle" else RED
    out += f'<ellipse cx="100" cy="100" rx="26" ry="20" fill="{nose_col}" {stroke(6)}/>'
    out += f'<ellipse cx="92" cy="94" rx="8" ry="5" fill="{WHITE}" opacity="0.7"/>'
    out += cheeks(58, 142, 104, 9)
    if state == "idle":
        out += mouth(100, 130, "smile", 18)
    elif state == "tickle":
        out += mouth(100, 128, "o", 26)
    else:
        out += mouth(100, 124, "open", 22)
    if state == "sneeze":
        for (x, y, r) in ((22, 40, 14), (8, 66, 9), (178, 40, 14), (192, 66, 9), (100, 14, 0)):
            if r:
                out += f'<circle cx="{x}" cy="{y}" r="{r}" fill="{WHITE}" {stroke(4)}/>'
        out += f'<path d="M20,92 L4,84 M24,76 L12,62 M180,92 L196,84 M176,76 L188,62" {stroke(5)}/>'
    if state == "tickle":
        out += f'<path d="M34,70 q-8,-6 0,-12 M166,70 q8,-6 0,-12" fill="none" {stroke(4)}/>'
    # little arms
    out += limb(30, 130, 14, 152, GREEN, 12) + limb(170, 130, 186, 152, GREEN, 12)
    return out


# ---------------------------------------------------------------- Monsters of Monsterspel
MONSTER_COLOURS = {"paars": (PURPLE, PURPLE_L), "groen": (TEAL, TEAL_L), "oranje": (ORANGE, YELLOW_L), "roze": (PINK, "#FFD0DF")}


def monster(colour="paars", state=0):
    c, cl = MONSTER_COLOURS[colour]
    # state 0 idle, 1 jump (stretched up), 2 coming down (squashed), 4 happy (found)
    sy = {0: 1.0, 1: 1.12, 2: 0.86, 4: 1.0}[state]
    lift = {0: 0, 1: -14, 2: 10, 4: 0}[state]
    top = 40 + lift + (1 - sy) * 80
    h = 130 * sy
    out = shadow(100, 192, 52 if state != 1 else 36)
    legs_y = top + h - 6
    for lx in (76, 124):
        if state == 1:
            out += limb(lx, legs_y, lx + (-10 if lx < 100 else 10), legs_y + 24, c, 12)
        else:
            out += f'<ellipse cx="{lx}" cy="{min(legs_y + 14, 182)}" rx="18" ry="10" fill="{c}" {stroke(5)}/>'
    horn = f'<path d="M60,{top + 24} L50,{top - 14} L84,{top + 10} Z M140,{top + 24} L150,{top - 14} L116,{top + 10} Z" fill="{cl}" {stroke(5)}/>'
    if colour == "groen":
        horn = f'<path d="M100,{top + 4} L100,{top - 22}" {stroke(5)}/><circle cx="100" cy="{top - 26}" r="10" fill="{YELLOW}" {stroke(5)}/>'
    out += horn
    out += f'<rect x="40" y="{top}" width="120" height="{h}" rx="56" fill="{c}" {stroke(6)}/>'
    out += f'<ellipse cx="100" cy="{top + h * 0.7}" rx="36" ry="{h * 0.18}" fill="{cl}" opacity="0.8"/>'
    ey = top + h * 0.34
    st = "happy" if state == 4 else "open"
    if colour == "paars":
        out += eye(100, ey, 20, 20, look=(0, 3), state=st)
    elif colour == "oranje":
        out += eye(78, ey, 11, 13, state=st) + eye(100, ey - 8, 11, 13, state=st) + eye(122, ey, 11, 13, state=st)
    else:
        out += eye(80, ey, state=st) + eye(120, ey, state=st)
    mk = {0: "smile", 1: "open", 2: "o", 4: "grin"}[state]
    out += mouth(100, ey + 30, mk, 16)
    out += f'<path d="M88,{ey + 30} l5,8 l5,-8" fill="{WHITE}" {stroke(3)}/>' if mk == "smile" else ""
    # arms: up when jumping or happy
    if state in (1, 4):
        arms = [((44, top + h * 0.5), (20, top + h * 0.1)), ((156, top + h * 0.5), (180, top + h * 0.1))]
    else:
        arms = [((44, top + h * 0.55), (26, top + h * 0.75)), ((156, top + h * 0.55), (174, top + h * 0.75))]
    for (a, b) in arms:
        out += limb(a[0], a[1], b[0], b[1], c, 10)
    return out


# ---------------------------------------------------------------- the letter eater of Letterverslinder
def letter_eater(frame="walk1"):
    legs = {"walk1": (-12, 10), "walk2": (0, 0), "walk3": (12, -10), "open": (0, 0), "chew": (0, 0)}[frame]
    out = shadow(100, 194, 64)
    for lx, dx in ((74, legs[0]), (126, legs[1])):
        out += limb(lx, 160, lx + dx, 182, GREEN, 16)
        out += f'<ellipse cx="{lx + dx}" cy="186" rx="20" ry="9" fill="{GREEN}" {stroke(5)}/>'
    out += f'<circle cx="100" cy="106" r="74" fill="{GREEN}" {stroke(6)}/>'
    out += f'<path d="M44,60 Q60,20 78,44 Q88,16 104,40 Q118,14 128,42 Q146,22 156,60" fill="{GREEN_L}" {stroke(5)}/>'
    if frame == "open":
        out += eye(74, 62, 13, 15, look=(0, -4)) + eye(126, 62, 13, 15, look=(0, -4))
        out += f'<path d="M40,96 Q100,84 160,96 Q160,176 100,176 Q40,176 40,96 Z" fill="{INK}" {stroke(6)}/>'
        out += f'<ellipse cx="100" cy="154" rx="36" ry="16" fill="{PINK}"/>'
        out += f'<path d="M54,94 l8,16 l8,-16 M130,94 l8,16 l8,-16" fill="{WHITE}" {stroke(4)}/>'
    elif frame == "chew":
        out += eye(74, 70, 13, 15, state="happy") + eye(126, 70, 13, 15, state="happy")
        out += f'<path d="M50,124 Q75,140 100,124 Q125,140 150,124" fill="none" {stroke(7)}/>'
        out += cheeks(52, 148, 110, 10)
    else:
        out += eye(74, 70, 13, 15, look=(3, 2)) + eye(126, 70, 13, 15, look=(3, 2))
        out += f'<path d="M48,116 Q100,168 152,116 Z" fill="{INK}" {stroke(6)}/>'
        out += f'<path d="M62,118 l8,12 l8,-12 M122,118 l8,12 l8,-12" fill="{WHITE}" {stroke(4)}/>'
        out += cheeks(46, 154, 104, 9)
    return out


# ---------------------------------------------------------------- Robot
def robot(state=0):
    out = shadow(100, 194, 58)
    bulb = YELLOW if state == 1 else RED
    out += f'<path d="M100,44 L100,20" {stroke(6)}/><circle cx="100" cy="16" r="11" fill="{bulb}" {stroke(5)}/>'
    for lx in (78, 122):
        out += f'<rect x="{lx - 9}" y="150" width="18" height="30" fill="{GREY}" {stroke(5)}/>'
        out += f'<rect x="{lx - 18}" y="176" width="36" height="14" rx="7" fill="{BLUE}" {stroke(5)}/>'
    out += f'<rect x="40" y="96" width="120" height="62" rx="16" fill="{GREY_L}" {stroke(6)}/>'
    out += f'<circle cx="100" cy="126" r="14" fill="{RED if state == 0 else YELLOW}" {stroke(5)}/>'
    out += f'<rect x="44" y="40" width="112" height="64" rx="22" fill="{GREY}" {stroke(6)}/>'
    out += f'<rect x="58" y="52" width="84" height="40" rx="14" fill="{INK}"/>'
    if state == 1:
        out += (f'<path d="M68,76 Q78,62 88,76 M112,76 Q122,62 132,76" fill="none" stroke="{TEAL_L}" stroke-width="6" stroke-linecap="round"/>'
                f'<path d="M86,84 Q100,92 114,84" fill="none" stroke="{TEAL_L}" stroke-width="5" stroke-linecap="round"/>')
    else:
        out += (f'<circle cx="80" cy="70" r="9" fill="{TEAL_L}"/><circle cx="120" cy="70" r="9" fill="{TEAL_L}"/>'
                f'<path d="M88,84 L112,84" stroke="{TEAL_L}" stroke-width="5" stroke-linecap="round"/>')
    arm_up = state == 1
    for (a, b) in (((42, 110), (20, 70 if arm_up else 140)), ((158, 110), (180, 70 if arm_up else 140))):
        out += limb(a[0], a[1], b[0], b[1], GREY, 12)
        out += f'<circle cx="{b[0]}" cy="{b[1]}" r="10" fill="{GREY_L}" {stroke(5)}/>'
    if state == 1:
        for (x, y, r) in ((30, 30, 14), (172, 34, 12), (12, 110, 10), (188, 112, 10)):
            out += f'<path d="M{x},{y - r} L{x - r * 0.5},{y + 2} L{x + 2},{y} L{x - 2},{y + r}" fill="none" stroke="{YELLOW}" stroke-width="6" stroke-linecap="round" stroke-linejoin="round"/>'
    return out


# ---------------------------------------------------------------- the lamp and the ghost (Wonderlamp)
def lamp():
    return (shadow(100, 180, 70)
            + f'<path d="M30,130 Q20,110 40,108 L150,108 Q176,90 194,70 Q186,108 160,134 Q140,160 100,160 Q50,160 30,130 Z" fill="{YELLOW}" {stroke(6)}/>'
            + f'<path d="M60,108 Q100,70 140,108 Z" fill="{ORANGE}" {stroke(6)}/>'
            + f'<circle cx="100" cy="78" r="10" fill="{ORANGE}" {stroke(5)}/>'
            + f'<path d="M36,124 Q6,124 14,100 Q22,84 44,110" fill="none" {stroke(8)}/>'
            + f'<path d="M70,176 L130,176 L120,160 L80,160 Z" fill="{ORANGE}" {stroke(6)}/>'
            + f'<path d="M56,128 Q100,146 144,128" fill="none" stroke="{WHITE}" stroke-width="7" stroke-linecap="round" opacity="0.7"/>'
            + f'<path d="{star_path(168, 40, 14, 5, 4)}" fill="{WHITE}" {stroke(4)}/>')


def ghost(state=1):
    if state == 0:  # just a puff of smoke coming out
        return ''.join(f'<circle cx="{x}" cy="{y}" r="{r}" fill="{PURPLE_L}" opacity="0.85" {stroke(5)}/>'
                       for (x, y, r) in ((100, 170, 16), (112, 140, 22), (96, 104, 28)))
    out = (f'<path d="M100,18 C146,18 164,56 160,100 C156,140 130,150 120,168 Q110,190 84,192 Q104,176 92,164 '
           f'C70,150 40,140 40,96 C40,52 60,18 100,18 Z" fill="{PURPLE_L}" {stroke(6)}/>')
    out += f'<ellipse cx="80" cy="46" rx="16" ry="9" fill="{WHITE}" opacity="0.8" transform="rotate(-25 80 46)"/>'
    out += eye(82, 80) + eye(118, 80) + cheeks(66, 134, 102) + mouth(100, 104, "grin", 16)
    out += limb(44, 100, 18, 72, PURPLE_L, 12) + limb(156, 100, 182, 72, PURPLE_L, 12)
    for (x, y, s) in ((24, 40, 12), (176, 36, 14), (170, 150, 10)):
        out += f'<path d="{star_path(x, y, s, s * 0.38, 4)}" fill="{YELLOW}" {stroke(4)}/>'
    return out


# ---------------------------------------------------------------- cookies (Bit eet koekjes)
def cookie(state=0):
    # The word lies across the middle: the chips keep to the top and the bottom.
    chips = ((80, 52), (104, 42), (128, 50), (74, 148), (100, 158), (126, 150))
    body = f'<circle cx="100" cy="100" r="84" fill="{BROWN_L}" {stroke(7)}/>'
    body += f'<circle cx="100" cy="100" r="70" fill="none" stroke="{BROWN}" stroke-width="4" stroke-dasharray="2 14" stroke-linecap="round"/>'
    body += ''.join(f'<ellipse cx="{x}" cy="{y}" rx="9" ry="7" fill="#6B3E1E"/>' for x, y in chips)
    if state == 0:
        return body
    # bitten: bite marks out of the top right, crumbs
    bite = ''.join(f'<circle cx="{x}" cy="{y}" r="24" fill="{WHITE}"/>' for x, y in ((160, 44), (176, 84), (132, 22)))
    mask = f'<mask id="bite"><rect width="200" height="200" fill="{WHITE}"/>{bite.replace(WHITE, "#000")}</mask>'
    out = mask + f'<g mask="url(#bite)">{body}</g>'
    out += ''.join(f'<circle cx="{x}" cy="{y}" r="{r}" fill="{BROWN_L}" {stroke(3)}/>' for x, y, r in ((178, 130, 7), (186, 150, 5), (164, 162, 6)))
    return out
