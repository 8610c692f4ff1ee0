"""Writes a thumbnail per game, "GameThumbnails/" + scene name, that shows the game being played."""
from common import *
from cast import *
import make_props as props
import make_pixelart as px
from make_ui import speaker

NOTE = "Zeduvaviv game thumbnail; some props from Fluent Emoji Flat (c) Microsoft, MIT"
W, H = 1920, 1080


def frame_bg(top=SKY, ground=GRASS, horizon=820):
    return (f'<rect width="{W}" height="{H}" fill="{top}"/>' + props.cloud(200, 160, 1.3) + props.cloud(1400, 120, 1.1)
            + f'<path d="M0,{horizon} Q480,{horizon - 80} 960,{horizon} T1920,{horizon} L1920,1080 L0,1080 Z" fill="{ground}"/>')


def blocks(words, y, w=380, h=170, x0=None, gap=60, hl=None, size=96):
    n = len(words)
    x0 = x0 if x0 is not None else (W - (n * w + (n - 1) * gap)) / 2
    out = ""
    for i, wd in enumerate(words):
        out += word_block(x0 + i * (w + gap), y, w, h, wd, fill=(BLUE_L if hl == i else WHITE), size=size, sw=8)
    return out


def thumb(name, body):
    # a rounded frame keeps the thumbnails alike in the game lists
    clip = f'<clipPath id="r"><rect width="{W}" height="{H}" rx="90"/></clipPath>'
    write(f"GameThumbnails/{name}.svg", svg(480, 270, f'<defs>{clip}</defs><g clip-path="url(#r)">{body}</g>'
                                             f'<rect x="8" y="8" width="{W - 16}" height="{H - 16}" rx="86" fill="none" {stroke(16)}/>',
                                             vb=f"0 0 {W} {H}", comment=NOTE))


def main():
    # Letterverslinder: five letters in a row, the letter eater opens wide under the right one
    b = frame_bg()
    b += blocks(["b", "d", "p", "q", "o"], 90, w=250, h=230, gap=50, size=170)
    b += place(letter_eater("open"), 560, 440, 620)
    b += f'<circle cx="870" cy="430" r="80" fill="{YELLOW}" {stroke(10)}/>' + text(870, 470, "d", 120)
    thumb("Letterverslinder", b)

    # Flatgebouw: the figure jumps up the block of flats, the picture and three words above
    b = props.city(False)
    for i, fl in enumerate(("Building_Ground", "Building_Floor", "Building_Floor_2")):
        kind = "ground" if i == 0 else "floor"
        b += place(props.floor_storey(kind, [YELLOW, ORANGE, TEAL][i]), 600, 780 - i * 300, 720, vb=720)
    b += place(bit("jump", mouth_kind="open"), 820, 240, 280)
    b += f'<rect x="90" y="80" width="380" height="380" rx="60" fill="{WHITE}" {stroke(10)}/>' + emoji("cat", 120, 110, 320)
    b += word_block(1380, 100, 440, 170, "kat", size=100, sw=8) + word_block(1380, 320, 440, 170, "kam", size=100, sw=8) + word_block(1380, 540, 440, 170, "tak", size=100, sw=8)
    thumb("Flatgebouw", b)

    # De tijd tikt: the clock ticks while words wait on their places
    b = frame_bg(YELLOW_L, GRASS)
    b += place(props.clock(3), 760, 90, 420, vb=260)
    b += word_block(120, 160, 440, 170, "maan", size=100, sw=8) + word_block(1360, 160, 440, 170, "roos", size=100, sw=8)
    b += word_block(220, 640, 440, 170, "vis", size=100, sw=8) + word_block(1260, 640, 440, 170, "boom", size=100, sw=8)
    b += place(run("run1"), 800, 600, 330)
    thumb("DeTijdTikt", b)

    # Rivier oversteken: word blocks across the river, from one bank to the goal
    b = props.river_scene()
    b += place(props.water(), 0, 900, 1920, vb=1920)
    b += word_block(560, 640, 360, 160, "bal", size=96, sw=8) + word_block(1000, 560, 360, 160, "bel", size=96, sw=8)
    b += place(run("jump", eyes="happy", mouth_kind="grin"), 120, 360, 340)
    b += place(props.goal(), 1480, 300, 420, vb=320)
    thumb("RivierOversteken", b)

    # Wonderlamp: the lamp glows, the ghost comes out
    b = f'<rect width="{W}" height="{H}" fill="#3E4E94"/>' + "".join(f'<path d="{star_path(x, y, 16, 6, 4)}" fill="{YELLOW_L}"/>' for x, y in ((200, 150), (600, 90), (1300, 120), (1700, 220), (1000, 60), (120, 500)))
    b += place(lamp(), 180, 480, 600) + place(ghost(1), 480, 60, 540)
    b += word_block(1180, 300, 520, 190, "lamp", size=110, sw=8) + word_block(1180, 560, 520, 190, "spook", size=110, sw=8)
    thumb("Wonderlamp", b)

    # Vakjes kleuren: the grid of word cells, half coloured in, and the pens beside it
    palette, grid = px.PICTURES["huis"]
    rows = grid.strip("\n").split("\n")
    cell = 70
    gx, gy = 180, 80
    b = f'<rect width="{W}" height="{H}" fill="{CREAM}"/>'
    b += f'<rect x="{gx - 20}" y="{gy - 20}" width="{13 * cell + 40}" height="{13 * cell + 40}" rx="30" fill="{WHITE}" {stroke(10)}/>'
    for y, r in enumerate(rows):
        for x, c in enumerate(r):
            if y >= 6 or x < 4:
                b += f'<rect x="{gx + x * cell}" y="{gy + y * cell}" width="{cell}" height="{cell}" fill="{palette[c]}"/>'
            else:
                b += f'<rect x="{gx + x * cell + 3}" y="{gy + y * cell + 3}" width="{cell - 6}" height="{cell - 6}" rx="10" fill="{WHITE}" {stroke(3)}/>'
    for i, col in enumerate(("#E63946", "#FFC83D", "#2F80ED", "#3DBB6B", "#8B5A2B")):
        x = 1260 + i * 120
        b += place(props.pen().replace(f'fill="{WHITE}"', f'fill="{col}"', 2), x, 300, 400, vb=300)
    b += f'<circle cx="{1260 + 60}" cy="{500}" r="120" fill="none" stroke="{YELLOW}" stroke-width="16"/>'
    thumb("VakjesKleuren", b)

    # Letterrooster: a grid of letters, the ones found shine blue
    b = f'<rect width="{W}" height="{H}" fill="{SKY}"/>'
    letters = ["oo", "o", "oe", "oo", "ou", "eu", "oo", "o", "ui", "ou", "o", "oe", "ie", "oo", "uu", "ou", "o", "ee", "oe", "eu"]
    for i, l in enumerate(letters):
        r, c = divmod(i, 5)
        b += word_block(190 + c * 320, 70 + r * 240, 280, 200, l, fill=BLUE_L if l == "oo" and i < 8 else WHITE, size=110, sw=8)
    thumb("Letterrooster", b)

    # Woord plakken: Run, Bit and Zip stand over their words
    b = frame_bg()
    for i, who in enumerate((run(), bit(), zip_())):
        b += place(who, 170 + i * 560, 120, 460)
        b += word_block(130 + i * 560, 700, 540, 200, ["r-a-m", "r-a-t", "r-o-k"][i], size=100, sw=8)
    b += place(f'<path d="M30,20 L290,20 Q310,20 310,40 L310,150 Q310,170 290,170 L130,170 L80,210 L90,170 L30,170 Q10,170 10,150 L10,40 Q10,20 30,20 Z" fill="{WHITE}" {stroke(8)}/>', 560, 40, 300, vb=320)
    b += place(speaker(), 650, 60, 120)
    thumb("WoordPlakken", b)

    # Monsterspel: three monsters jump up, each with the picture of its word
    b = frame_bg(PURPLE_L, GRASS)
    for i, (col, pic, st) in enumerate((("paars", "fish", 0), ("groen", "crescent-moon", 1), ("oranje", "rose", 0))):
        b += place(monster(col, st), 140 + i * 580, 300 + (-80 if st == 1 else 0), 520)
        b += f'<rect x="{280 + i * 580}" y="{560 + (-80 if st == 1 else 0)}" width="240" height="240" rx="36" fill="{WHITE}" {stroke(8)}/>'
        b += emoji(pic, 300 + i * 580, 580 + (-80 if st == 1 else 0), 200)
    thumb("Monsterspel", b)

    # Robots: Zip's magnet sparks the robot when a word is read well
    b = frame_bg(TEAL_L, GRASS)
    b += place(zip_with_magnet(), 80, 300, 560) + place(robot(1), 1280, 300, 560)
    b += place(spark(1), 700, 340, 200) + place(spark(3), 980, 400, 200)
    b += word_block(600, 80, 720, 220, "robot", size=130, sw=10)
    thumb("Robots", b)

    # Sterrenmachine: the slot machine shows a character, a word and a character
    b = f'<rect width="{W}" height="{H}" fill="{PURPLE_L}"/>' + "".join(f'<path d="{star_path(x, y, 30, 12, 5)}" fill="{YELLOW}" {stroke(5)}/>' for x, y in ((120, 140), (1800, 160), (160, 900), (1780, 880)))
    b += place(props.slot_machine(), 300, 140, 1200, vb=1200)
    b += place(zip_(eyes="happy"), 440, 400, 240) + place(run(eyes="happy", mouth_kind="grin"), 1040, 400, 240)
    b += text(860, 560, "zon", 120)
    b += place(props.handle(False), 1510, 240, 120 * 1.3, vb=120)
    thumb("Sterrenmachine", b)

    # Bit eet koekjes: Bit eats the cookie with the word
    b = frame_bg(YELLOW_L, "#E2A86B")
    b += place(bit(mouth_kind="eat"), 80, 280, 620)
    for i, wd in enumerate(("koek", "boek", "doek")):
        x = 820 + i * 360
        b += place(cookie(1 if i == 0 else 0), x, 380, 330)
        b += f'<rect x="{x + 40}" y="{500}" width="250" height="100" rx="30" fill="{WHITE}" {stroke(6)}/>' + text(x + 165, 575, wd, 72)
    thumb("BitEetKoekjes", b)

    # Bit schiet met kruisboog: Bit aims at the word
    b = frame_bg(SKY, GRASS)
    b += place(bit_bow("aim"), 100, 380, 600)
    b += place(arrow(), 760, 380, 260, vb=200)
    b += word_block(1100, 260, 640, 240, "pijl", size=140, sw=10)
    b += f'<circle cx="1420" cy="380" r="190" fill="none" stroke="{RED}" stroke-width="14" stroke-dasharray="30 24"/>'
    thumb("BitSchietMetKruisboog", b)

    # Blokpuzzel: word blocks cover a reward picture; each word found uncovers a piece
    import make_scenes
    b = make_scenes.scene(4, "weide", 0)
    words = ["kip", "bal", "vis", "maan", "roos", "huis", "boom", "bed", "boek", "kat", "pen", "zon"]
    for i, wd in enumerate(words):
        r, c = divmod(i, 4)
        if i in (1, 4, 6, 11):
            continue
        b += f'<rect x="{c * 480 + 4}" y="{r * 360 + 4}" width="472" height="352" rx="30" fill="{BLUE_L if i == 5 else WHITE}" {stroke(8)}/>'
        b += text(c * 480 + 240, r * 360 + 220, wd, 120)
    thumb("Blokpuzzel", b)

    # Bit wordt een bal: Bit rolls past the word
    b = frame_bg(SKY, GRASS)
    b += word_block(620, 160, 680, 240, "rol", size=140, sw=10)
    b += place(bit(), 60, 520, 420)
    b += place(bit_ball(), 1200, 540, 400, rotate=40)
    b += "".join(f'<path d="M{x},{y} L{x + 260},{y}" stroke="{WHITE}" stroke-width="22" stroke-linecap="round"/>' for x, y in ((880, 680), (840, 780), (900, 880)))
    thumb("BitWordtEenBal", b)

    # Zip verdwijnt: Zip fades while the word is shown
    b = frame_bg(PURPLE_L, GRASS)
    b += place(zip_(), 160, 340, 560) + place(zip_(fade=True), 1240, 340, 560)
    b += word_block(620, 90, 680, 240, "zip", size=140, sw=10)
    b += f'<path d="M820,640 L1060,640 M1000,580 L1070,640 L1000,700" fill="none" stroke="{INK}" stroke-width="26" stroke-linecap="round" stroke-linejoin="round"/>'
    thumb("ZipVerdwijnt", b)

    # Dong niest: Run tickles Dong with the feather
    b = frame_bg(GREEN_L, GRASS)
    b += place(dong("tickle"), 980, 240, 800) + place(run("run1", hold="feather"), 500, 460, 460)
    b += word_block(80, 100, 420, 170, "neus", size=100, sw=8) + word_block(80, 330, 420, 170, "veer", size=100, sw=8)
    thumb("DongNiest", b)

    # Trapklimmen: the figure climbs the ladder one word at a time
    b = frame_bg(SKY, GRASS)
    h, lad = props.ladder(8, 120)
    b += place(lad, 760, 40, 360 * 1.4, vb=360).replace(f'scale({1.4 * 360 / 360:.4f})', 'scale(1.4000)')
    b += place(run("climb1"), 820, 380, 380)
    b += place(props.floor_storey("roof"), 740, -10, 520, vb=720)
    b += word_block(100, 200, 480, 180, "trap", size=110, sw=8) + word_block(100, 460, 480, 180, "tram", size=110, sw=8) + word_block(1340, 330, 480, 180, "tak", size=110, sw=8)
    thumb("Trapklimmen", b)

    # Woordrapport (the adult's word report): three word lists, the words marked green or red
    b = f'<rect width="{W}" height="{H}" fill="{CREAM}"/>'
    lists = [["kip", "vis", "maan", "roos"], ["vis", "roos", "bed"], ["kip", "vis", "boek", "pen"]]
    for i, col in enumerate(lists):
        x = 90 + i * 600
        b += f'<rect x="{x}" y="90" width="540" height="900" rx="40" fill="{WHITE}" {stroke(10)}/>'
        b += f'<rect x="{x}" y="90" width="540" height="150" rx="40" fill="{BLUE_L}" {stroke(10)}/>'
        b += text(x + 270, 200, str(len(col)), 100)
        for j, wd in enumerate(col):
            fill = GREEN if (i == 0 or wd != "pen") else RED
            if i == 2 and wd in lists[1]:
                b += f'<rect x="{x + 30}" y="{290 + j * 170}" width="480" height="140" rx="24" fill="{YELLOW_L}"/>'
            b += text(x + 270, 390 + j * 170, wd, 110, fill=fill)
    thumb("WOORDINFO", b)


if __name__ == "__main__":
    main()
