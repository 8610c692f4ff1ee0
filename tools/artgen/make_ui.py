"""Writes the interface pictures: logos, menu cards, icons, buttons, panels, stars, cursors."""
import math
from common import *
from cast import run, bit, zip_, dong

NOTE = "Zeduvaviv interface, drawn for this program"
LETTER_COLS = [RED, BLUE, YELLOW, GREEN, ORANGE, PURPLE, TEAL, RED, BLUE]


def out(rel, w, h, body, size=None):
    write(rel + ".svg", svg(w, h, body, comment=NOTE, size=size))


def wordmark(cx, y, size, word="Zeduvaviv", outline=True):
    """Chunky letters in the cast colours, each with a white rim and an ink outline."""
    widths = {"i": 0.34, "l": 0.34, "j": 0.34, "Z": 0.62, "v": 0.56, "a": 0.58}
    adv = [size * widths.get(ch, 0.6) for ch in word]
    total = sum(adv)
    body = ""
    pos = cx - total / 2
    for i, ch in enumerate(word):
        x = pos + adv[i] / 2
        pos += adv[i]
        dy = -size * 0.06 if i % 2 else size * 0.03
        rot = -6 if i % 2 else 5
        t = f'transform="rotate({rot} {x:.0f} {y + dy:.0f})"'
        if outline:
            body += text(f"{x:.1f}", f"{y + dy:.1f}", ch, size, INK, extra=f'stroke="{INK}" stroke-width="{size * 0.22:.0f}" stroke-linejoin="round" {t}')
            body += text(f"{x:.1f}", f"{y + dy:.1f}", ch, size, WHITE, extra=f'stroke="{WHITE}" stroke-width="{size * 0.12:.0f}" stroke-linejoin="round" {t}')
        body += text(f"{x:.1f}", f"{y + dy:.1f}", ch, size, LETTER_COLS[i % len(LETTER_COLS)], extra=t)
    return body


def banner(x, y, w, h, fill, r=None):
    r = r or h / 2.4
    return (f'<rect x="{x}" y="{y + 10}" width="{w}" height="{h}" rx="{r}" fill="{INK}" opacity="0.2"/>'
            f'<rect x="{x}" y="{y}" width="{w}" height="{h}" rx="{r}" fill="{fill}" {stroke(8)}/>'
            f'<rect x="{x + 20}" y="{y + 14}" width="{w - 40}" height="{h * 0.28:.0f}" rx="{h * 0.14:.0f}" fill="{WHITE}" opacity="0.22"/>')


CAST_BY_PACKET = {1: run, 2: bit, 3: zip_}


def logos():
    for p in (1, 2, 3):
        col, col_l = PACKET[p], PACKET_L[p]
        body = place(run("jump", eyes="happy", mouth_kind="grin"), 90, 0, 120)
        body += place(bit(eyes="happy", mouth_kind="grin"), 200, -6, 120)
        body += place(zip_(eyes="happy"), 310, -2, 120)
        body += banner(40, 96, 880, 200, col_l)
        body += wordmark(470, 250, 160)
        body += (f'<circle cx="860" cy="100" r="54" fill="{col}" {stroke(8)}/>' + text(860, 127, str(p), 78, PACKET_TEXT[p]))
        out(f"Art/ZeduvAvivLogo_{p}", 960, 320, body)
        small = banner(20, 30, 500, 130, col_l, 60) + wordmark(275, 124, 86)
        small += f'<circle cx="505" cy="40" r="34" fill="{col}" {stroke(6)}/>' + text(505, 58, str(p), 48, PACKET_TEXT[p])
        out(f"Art/ZeduvAvivLogo_Smaller_{p}", 560, 180, small, size=(280, 90))


def card(w, h, col, col_l, inner, label, label_fill=None):
    body = (f'<rect x="14" y="24" width="{w - 28}" height="{h - 34}" rx="48" fill="{INK}" opacity="0.2"/>'
            f'<rect x="14" y="10" width="{w - 28}" height="{h - 34}" rx="48" fill="{col}" {stroke(8)}/>'
            f'<rect x="40" y="34" width="{w - 80}" height="{h - 150}" rx="32" fill="{col_l}" {stroke(6)}/>')
    body += inner
    body += (outlined_text(w / 2, h - 52, label, 64, WHITE, INK, 10) if (label_fill or WHITE) == WHITE else text(w / 2, h - 52, label, 64, label_fill))
    return body


def menu_cards():
    for p in (1, 2, 3):
        col, col_l = PACKET[p], PACKET_L[p]
        # practice: a path of stepping stones to a flag, in order
        inner = f'<path d="M80,300 C160,330 200,200 280,230 C360,260 380,130 470,120" fill="none" stroke="{WHITE}" stroke-width="26" stroke-linecap="round" stroke-dasharray="2 40"/>'
        for i, (x, y) in enumerate(((90, 300), (190, 262), (280, 232), (370, 200), (450, 132))):
            inner += f'<circle cx="{x}" cy="{y}" r="28" fill="{WHITE}" {stroke(6)}/>' + text(x, y + 13, str(i + 1), 36)
        inner += f'<path d="M500,150 L500,56" {stroke(8)}/><path d="M500,58 L560,76 L500,96 Z" fill="{GREEN}" {stroke(6)}/>'
        inner += place(CAST_BY_PACKET[p](), 40, 60, 130)
        out(f"Art/oefenSpelImg_{p}", 600, 480, card(600, 480, col, col_l, inner, "Oefenen", PACKET_TEXT[p] if p == 3 else WHITE))
        # free play: dice, balloons and a cast member jumping for joy
        inner = emoji("game-die", 70, 200, 120) + emoji("balloon", 410, 50, 120) + emoji("balloon", 460, 110, 90)
        inner += emoji("party-popper", 200, 220, 100) + emoji("sparkles", 90, 60, 80)
        inner += place(CAST_BY_PACKET[p](eyes="happy", mouth_kind="grin"), 250, 40, 190)
        out(f"Art/vrijSpelImg_{p}", 600, 480, card(600, 480, col, col_l, inner, "Vrij spel", PACKET_TEXT[p] if p == 3 else WHITE))


def round_button(size, fill, inner, rim=True):
    c = size / 2
    body = f'<circle cx="{c}" cy="{c + size * 0.04:.1f}" r="{c - 8}" fill="{INK}" opacity="0.22"/>'
    body += f'<circle cx="{c}" cy="{c - 2}" r="{c - 10}" fill="{fill}" {stroke(size * 0.045)}/>'
    if rim:
        body += f'<path d="M{size * 0.26:.0f},{size * 0.34:.0f} A{c * 0.62:.0f},{c * 0.62:.0f} 0 0 1 {size * 0.6:.0f},{size * 0.18:.0f}" fill="none" stroke="{WHITE}" stroke-width="{size * 0.05:.0f}" stroke-linecap="round" opacity="0.45"/>'
    return body + inner


# icon drawings in a 200 box, drawn in ink (or white when inverse)
def note_icon(c=INK):
    return (f'<path d="M78,138 L78,58 L140,44 L140,124" fill="none" stroke="{c}" stroke-width="12" stroke-linejoin="round"/>'
            f'<ellipse cx="64" cy="140" rx="20" ry="15" fill="{c}"/><ellipse cx="126" cy="126" rx="20" ry="15" fill="{c}"/>'
            f'<path d="M78,70 L140,56" stroke="{c}" stroke-width="14"/>')


def slash(c=RED):
    return f'<path d="M46,46 L154,154" stroke="{WHITE}" stroke-width="26" stroke-linecap="round"/><path d="M46,46 L154,154" stroke="{c}" stroke-width="14" stroke-linecap="round"/>'


def speaker(c=INK):
    return (f'<path d="M40,80 L70,80 L104,50 L104,150 L70,120 L40,120 Z" fill="{c}" stroke="{c}" stroke-width="6" stroke-linejoin="round"/>'
            f'<path d="M122,74 Q140,100 122,126 M138,58 Q168,100 138,142" fill="none" stroke="{c}" stroke-width="10" stroke-linecap="round"/>')


def repeat_arrow(c=INK):
    return (f'<path d="M150,100 A50,50 0 1 1 128,58" fill="none" stroke="{c}" stroke-width="14" stroke-linecap="round"/>'
            f'<path d="M112,36 L150,50 L126,82 Z" fill="{c}" stroke="{c}" stroke-width="6" stroke-linejoin="round"/>')


def gear(c=INK, cx=100, cy=100, r=52):
    teeth = "".join(f'<rect x="{cx - 13}" y="{cy - r - 18}" width="26" height="30" rx="6" fill="{c}" transform="rotate({a} {cx} {cy})"/>' for a in range(0, 360, 45))
    return teeth + f'<circle cx="{cx}" cy="{cy}" r="{r}" fill="{c}"/><circle cx="{cx}" cy="{cy}" r="{r * 0.42:.0f}" fill="{WHITE}"/>'


def icons():
    size = 200
    # music on / off, normal (ink on white) and inverse (white on ink)
    out("Music_On_Normal", 160, 160, place(round_button(200, WHITE, note_icon()), 0, 0, 160))
    out("Music_Off_Normal", 160, 160, place(round_button(200, WHITE, note_icon(GREY) + slash()), 0, 0, 160))
    out("Music_On_Normal_Inverse", 160, 160, place(round_button(200, INK, note_icon(WHITE)), 0, 0, 160))
    out("Music_Off_Normal_Inverse", 160, 160, place(round_button(200, INK, note_icon(GREY) + slash()), 0, 0, 160))
    lifebuoy = (f'<circle cx="100" cy="100" r="50" fill="none" stroke="{INK}" stroke-width="40"/>'
                f'<circle cx="100" cy="100" r="50" fill="none" stroke="{WHITE}" stroke-width="28"/>'
                + f'<circle cx="100" cy="100" r="50" fill="none" stroke="{RED}" stroke-width="28" stroke-dasharray="39.27 39.27" transform="rotate(-22 100 100)"/>')
    icon = {
        "Icon_HelpLine": (YELLOW, lifebuoy),
        "Icon_Recap": (BLUE_L, place(speaker(), 10, 20, 120) + place(repeat_arrow(), 80, 70, 110)),
        "Icon_Instruction": (GREEN_L, f'<path d="M40,50 Q40,36 54,36 L146,36 Q160,36 160,50 L160,118 Q160,132 146,132 L92,132 L60,164 L66,132 L54,132 Q40,132 40,118 Z" fill="{WHITE}" {stroke(8)}/>'
                                       + place(speaker(), 62, 44, 76)),
        "Icon_Supervisor": (PURPLE_L, f'<circle cx="88" cy="68" r="26" fill="{WHITE}" {stroke(8)}/><path d="M44,150 Q44,104 88,104 Q132,104 132,150 Z" fill="{WHITE}" {stroke(8)}/>'
                                       + f'<circle cx="136" cy="130" r="34" fill="{PURPLE_L}"/>' + place(gear(INK), 108, 102, 56)),
        "Icon_Back": (WHITE, f'<path d="M120,44 L60,100 L120,156" fill="none" stroke="{INK}" stroke-width="26" stroke-linecap="round" stroke-linejoin="round"/>'),
        "Icon_Settings": (WHITE, place(gear(INK), 20, 20, 160)),
        "Icon_Question": (YELLOW, text(100, 150, "?", 140)),
        "Icon_Play": (GREEN, f'<path d="M76,48 L150,100 L76,152 Z" fill="{WHITE}" {stroke(8)}/>'),
        "Icon_Home": (WHITE, f'<path d="M40,100 L100,44 L160,100 L144,100 L144,156 L56,156 L56,100 Z" fill="{YELLOW}" {stroke(8)}/><rect x="86" y="116" width="28" height="40" fill="{INK}"/>'),
        "Icon_Quit": (WHITE, f'<rect x="50" y="40" width="70" height="120" rx="8" fill="{BROWN_L}" {stroke(8)}/><circle cx="104" cy="104" r="6" fill="{INK}"/>'
                             f'<path d="M120,100 L168,100 M150,80 L170,100 L150,120" fill="none" stroke="{RED}" stroke-width="14" stroke-linecap="round" stroke-linejoin="round"/>'),
        "Icon_Speaker": (WHITE, place(speaker(), 10, 10, 180)),
        "Icon_Close": (RED, f'<path d="M64,64 L136,136 M136,64 L64,136" stroke="{WHITE}" stroke-width="24" stroke-linecap="round"/>'),
    }
    # the speaker is only drawn small: beside a slider and in buttons
    drawn = {"Icon_Speaker": (80, 80)}
    for name, (fill, inner) in icon.items():
        out(f"Art/Icons/{name}", 160, 160, place(round_button(200, fill, inner), 0, 0, 160), size=drawn.get(name))
    # the in-game marks for the adult
    out("Art/Btn_Correct", 220, 220, place(round_button(200, GREEN, f'<path d="M52,104 L88,140 L152,62" fill="none" stroke="{WHITE}" stroke-width="26" stroke-linecap="round" stroke-linejoin="round"/>'), 0, 0, 220))
    out("Art/Btn_Wrong", 220, 220, place(round_button(200, RED, f'<path d="M64,64 L136,136 M136,64 L64,136" stroke="{WHITE}" stroke-width="26" stroke-linecap="round"/>'), 0, 0, 220))
    out("Art/Btn_Start", 300, 300, place(round_button(200, GREEN, f'<path d="M78,50 L150,100 L78,150 Z" fill="{WHITE}" {stroke(8)}/>'), 0, 0, 300))
    # marks without a button
    out("Art/Check", 200, 200, f'<path d="M40,104 L84,148 L162,58" fill="none" stroke="{INK}" stroke-width="44" stroke-linecap="round" stroke-linejoin="round"/>'
                                f'<path d="M40,104 L84,148 L162,58" fill="none" stroke="{GREEN}" stroke-width="26" stroke-linecap="round" stroke-linejoin="round"/>')
    out("Art/Cross", 200, 200, f'<path d="M54,54 L146,146 M146,54 L54,146" stroke="{INK}" stroke-width="44" stroke-linecap="round"/>'
                                f'<path d="M54,54 L146,146 M146,54 L54,146" stroke="{RED}" stroke-width="26" stroke-linecap="round"/>')
    # stars
    out("Art/Star_Lit", 256, 256, rounded_star(128, 134, 112, YELLOW, w=12)
        + f'<path d="{star_path(128, 134, 70, 35)}" fill="{YELLOW_L}" opacity="0.6"/>'
        + f'<circle cx="108" cy="134" r="8" fill="{INK}"/><circle cx="148" cy="134" r="8" fill="{INK}"/>'
        + f'<path d="M112,156 Q128,170 144,156" fill="none" {stroke(6)}/>')
    out("Art/Star_Unlit", 256, 256, rounded_star(128, 134, 112, GREY_L, w=12) + f'<path d="{star_path(128, 134, 70, 35)}" fill="{WHITE}" opacity="0.5"/>', size=(128, 128))
    big = rounded_star(256, 270, 200, YELLOW, w=16) + f'<path d="{star_path(256, 270, 130, 65)}" fill="{YELLOW_L}" opacity="0.7"/>'
    big += f'<circle cx="220" cy="266" r="16" fill="{INK}"/><circle cx="292" cy="266" r="16" fill="{INK}"/>'
    big += f'<circle cx="226" cy="260" r="5" fill="{WHITE}"/><circle cx="298" cy="260" r="5" fill="{WHITE}"/>'
    big += f'<path d="M222,306 Q256,340 290,306" fill="{INK}" {stroke(8)}/>' + f'<circle cx="196" cy="300" r="12" fill="{PINK}"/><circle cx="316" cy="300" r="12" fill="{PINK}"/>'
    for (x, y, s) in ((60, 80, 30), (450, 90, 36), (470, 420, 24), (50, 430, 26)):
        big += f'<path d="{star_path(x, y, s, s * 0.36, 4)}" fill="{WHITE}" {stroke(6)}/>'
    out("Art/Star_Reward", 512, 512, big)
    # rays behind the reward star
    rays = "".join(f'<path d="M256,256 L{256 + 250 * math.cos(math.radians(a - 7)):.0f},{256 + 250 * math.sin(math.radians(a - 7)):.0f} '
                   f'L{256 + 250 * math.cos(math.radians(a + 7)):.0f},{256 + 250 * math.sin(math.radians(a + 7)):.0f} Z" fill="{YELLOW_L}" opacity="0.8"/>'
                   for a in range(0, 360, 30))
    out("Art/Star_Glow", 512, 512, f'<circle cx="256" cy="256" r="150" fill="{WHITE}" opacity="0.6"/>' + rays)
    # question mark picture of the course browser
    out("Art/Zeduvaviv_vraagteke_Smaller", 256, 256, place(round_button(200, YELLOW, text(100, 150, "?", 140)), 0, 0, 256))
    # the selection ring around the chosen pen
    out("Art/marker_selected", 200, 200, f'<circle cx="100" cy="100" r="84" fill="none" stroke="{INK}" stroke-width="26"/>'
                                          f'<circle cx="100" cy="100" r="84" fill="none" stroke="{YELLOW}" stroke-width="14"/>'
                                          + "".join(f'<path d="{star_path(x, y, 14, 5, 4)}" fill="{WHITE}" {stroke(4)}/>' for x, y in ((170, 30), (30, 170))))
    # the lock of a level that is not open yet
    out("lock", 256, 256, f'<path d="M80,120 L80,84 A48,48 0 0 1 176,84 L176,120" fill="none" stroke="{INK}" stroke-width="36"/>'
                          f'<path d="M80,120 L80,84 A48,48 0 0 1 176,84 L176,120" fill="none" stroke="{GREY}" stroke-width="20"/>'
                          f'<rect x="44" y="112" width="168" height="124" rx="28" fill="{YELLOW}" {stroke(10)}/>'
                          f'<circle cx="128" cy="160" r="16" fill="{INK}"/><path d="M128,168 L128,200" {stroke(14)}/>'
                          f'<rect x="62" y="124" width="132" height="20" rx="10" fill="{WHITE}" opacity="0.4"/>')
    # cursors (the tip is the top left corner)
    out("Art/Cursor_Arrow", 64, 64, f'<path d="M6,4 L6,50 L18,40 L28,60 L38,55 L28,36 L44,34 Z" fill="{WHITE}" {stroke(4)}/>')
    out("Art/Cursor_Hand", 64, 64, emoji("backhand-index-pointing-up", 0, 0, 64))
    return
    hand = (f'<path d="M22,6 Q28,2 32,8 L32,30 L36,28 Q42,26 44,32 L48,30 Q54,30 54,36 L56,36 Q62,36 60,44 L58,52 Q56,60 46,62 L30,62 Q24,62 20,56 L8,40 Q6,34 12,33 Q16,32 20,38 L20,10 Q20,7 22,6 Z" fill="{YELLOW}" {stroke(4)}/>'
            f'<path d="M32,30 L32,44 M44,32 L44,44" {stroke(3)}/>')
    out("Art/Cursor_Hand", 64, 64, hand)


def buttons_and_panels():
    for name, fill, hl in (("Red", RED, RED_L), ("Blue", BLUE, BLUE_L), ("Yellow", YELLOW, YELLOW_L), ("Green", GREEN, GREEN_L),
                           ("Grey", GREY, GREY_L), ("White", WHITE, CREAM), ("Purple", PURPLE, PURPLE_L)):
        out(f"Art/Button_{name}", 420, 150,
            f'<rect x="10" y="22" width="400" height="118" rx="50" fill="{INK}" opacity="0.25"/>'
            f'<rect x="10" y="8" width="400" height="118" rx="50" fill="{fill}" {stroke(8)}/>'
            f'<rect x="40" y="22" width="340" height="30" rx="15" fill="{WHITE}" opacity="0.3"/>')
    for name, fill in (("", WHITE), ("_Blue", BLUE_L), ("_Green", GREEN_L), ("_Red", RED_L), ("_Yellow", YELLOW_L)):
        out(f"Art/WordBlock{name}", 400, 170,
            f'<rect x="10" y="22" width="380" height="138" rx="40" fill="{INK}" opacity="0.2"/>'
            f'<rect x="10" y="8" width="380" height="138" rx="40" fill="{fill}" {stroke(8)}/>')
    out("Art/Panel", 600, 400, f'<rect x="14" y="26" width="572" height="360" rx="56" fill="{INK}" opacity="0.2"/>'
                               f'<rect x="14" y="10" width="572" height="360" rx="56" fill="{CREAM}" {stroke(10)}/>')
    out("Art/Panel_Dark", 600, 400, f'<rect x="14" y="26" width="572" height="360" rx="56" fill="#000" opacity="0.25"/>'
                                    f'<rect x="14" y="10" width="572" height="360" rx="56" fill="#3A3F63" {stroke(10)}/>')
    for p in (1, 2, 3):
        out(f"Art/Panel_{p}", 600, 400, f'<rect x="14" y="26" width="572" height="360" rx="56" fill="{INK}" opacity="0.2"/>'
                                        f'<rect x="14" y="10" width="572" height="360" rx="56" fill="{PACKET_L[p]}" {stroke(10)}/>'
                                        f'<rect x="14" y="10" width="572" height="80" rx="40" fill="{PACKET[p]}" {stroke(10)}/>')
    out("Art/ProgressBar_Back", 900, 80, f'<rect x="8" y="8" width="884" height="64" rx="32" fill="{WHITE}" {stroke(8)}/>')
    out("Art/ProgressBar_Fill", 900, 80, f'<rect x="8" y="8" width="884" height="64" rx="32" fill="{GREEN}" {stroke(8)}/>'
                                         f'<rect x="30" y="18" width="840" height="16" rx="8" fill="{WHITE}" opacity="0.35"/>')
    out("Art/Slider_Track", 600, 60, f'<rect x="8" y="16" width="584" height="28" rx="14" fill="{GREY_L}" {stroke(6)}/>')
    out("Art/Slider_Knob", 90, 90, f'<circle cx="45" cy="47" r="36" fill="{YELLOW}" {stroke(7)}/><circle cx="36" cy="36" r="10" fill="{WHITE}" opacity="0.6"/>')
    # packet buttons: a big coloured card with its number and a cast member
    for p, who in ((1, run), (2, bit), (3, zip_)):
        col, col_l = PACKET[p], PACKET_L[p]
        body = (f'<rect x="16" y="34" width="528" height="350" rx="70" fill="{INK}" opacity="0.25"/>'
                f'<rect x="16" y="14" width="528" height="350" rx="70" fill="{col}" {stroke(10)}/>'
                f'<rect x="50" y="36" width="460" height="60" rx="30" fill="{WHITE}" opacity="0.25"/>'
                f'<circle cx="150" cy="190" r="100" fill="{col_l}" {stroke(8)}/>'
                + (outlined_text(150, 240, str(p), 150, WHITE, INK, 16) if PACKET_TEXT[p] == WHITE else text(150, 240, str(p), 150, INK)))
        body += "".join(f'<circle cx="{110 + i * 40}" cy="326" r="14" fill="{WHITE}" {stroke(5)}/>' for i in range(p))
        body += place(who(eyes="happy", mouth_kind="grin") if who is not run else run("jump", eyes="happy", mouth_kind="grin"), 256, 30, 300)
        out(f"Art/PacketButton_{p}", 560, 400, body)


def backgrounds():
    for p in (1, 2, 3):
        col, col_l = PACKET[p], PACKET_L[p]
        body = (f'<defs><linearGradient id="sky" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="{SKY_D}"/><stop offset="1" stop-color="{SKY}"/></linearGradient></defs>'
                f'<rect width="1920" height="1080" fill="url(#sky)"/>')
        body += "".join(f'<circle cx="{x}" cy="{y}" r="{r}" fill="{WHITE}" opacity="0.9"/>' for x, y, r in
                        ((220, 180, 60), (290, 160, 80), (370, 190, 56), (1500, 140, 50), (1570, 120, 72), (1650, 150, 54)))
        body += f'<path d="M0,820 C300,700 600,760 960,800 C1300,840 1600,720 1920,780 L1920,1080 L0,1080 Z" fill="{GRASS}"/>'
        body += f'<path d="M0,900 C400,840 800,940 1200,900 C1500,870 1700,930 1920,900 L1920,1080 L0,1080 Z" fill="{GRASS_D}"/>'
        body += f'<path d="M0,1000 L1920,1000 L1920,1080 L0,1080 Z" fill="{col}" opacity="0.9"/>'
        for i, x in enumerate(range(60, 1920, 140)):
            body += emoji(["tulip", "blossom", "sunflower", "hibiscus"][i % 4], x, 900 + (i % 3) * 20, 70)
        out(f"Art/Background_Menu_{p}", 1920, 1080, body)
    body = (f'<rect width="1920" height="1080" fill="{YELLOW_L}"/>'
            + "".join(f'<circle cx="{960}" cy="{540}" r="{r}" fill="none" stroke="{WHITE}" stroke-width="60" opacity="0.5"/>' for r in (300, 520, 740, 960)))
    body += wordmark(960, 520, 220)
    for (who, x) in ((run("jump", eyes="happy", mouth_kind="grin"), 430), (bit(eyes="happy", mouth_kind="grin"), 730), (zip_(eyes="happy"), 1030), (dong(), 1330)):
        body += place(who, x, 620, 300 if who else 0)
    out("Art/Background_Splash", 1920, 1080, body)
    body = f'<rect width="1920" height="1080" fill="{SKY}"/>' + f'<path d="M0,800 C400,740 800,820 1200,790 C1500,770 1700,800 1920,780 L1920,1080 L0,1080 Z" fill="{GRASS}"/>'
    body += place(bit_ball_loading(), 760, 380, 400)
    body += "".join(f'<circle cx="{860 + i * 100}" cy="900" r="26" fill="{c}" {stroke(6)}/>' for i, c in enumerate((RED, BLUE, YELLOW)))
    out("Art/Background_Loading", 1920, 1080, body)


def bit_ball_loading():
    from cast import bit_ball
    return bit_ball()


def main():
    logos()
    menu_cards()
    icons()
    buttons_and_panels()
    backgrounds()


if __name__ == "__main__":
    main()
