"""Writes the example picture card of Monsterspel, shown for a word without a picture."""
from common import *

AVATARS = [("fox", ORANGE), ("cat-face", YELLOW), ("dog-face", BLUE_L), ("rabbit-face", PINK), ("bear", BROWN_L), ("panda", GREEN_L),
           ("frog", TEAL_L), ("owl", PURPLE_L), ("tiger-face", RED_L), ("koala", SKY), ("lion", YELLOW_L), ("penguin", BLUE)]


def avatars():
    """Round animal pictures a player can be shown with."""
    for i, (name, col) in enumerate(AVATARS, 1):
        body = (f'<circle cx="128" cy="136" r="116" fill="{INK}" opacity="0.2"/>'
                f'<circle cx="128" cy="128" r="116" fill="{col}" {stroke(10)}/>' + emoji(name, 40, 40, 176))
        write(f"Art/Avatars/Avatar_{i}.svg", svg(256, 256, body, comment="Zeduvaviv player picture; the animal from Fluent Emoji Flat (c) Microsoft, MIT"))


def app_icon():
    from cast import bit
    body = (f'<rect x="8" y="8" width="240" height="240" rx="60" fill="{YELLOW}" {stroke(10)}/>'
            f'<rect x="24" y="20" width="208" height="60" rx="30" fill="{WHITE}" opacity="0.3"/>'
            + place(bit(eyes="happy", mouth_kind="grin"), 28, 30, 200))
    write("Art/AppIcon.svg", svg(256, 256, body, comment="Zeduvaviv window icon"))


def main():
    avatars()
    app_icon()
    body = (f'<rect x="16" y="26" width="224" height="220" rx="40" fill="{INK}" opacity="0.2"/>'
            f'<rect x="16" y="12" width="224" height="220" rx="40" fill="{WHITE}" {stroke(10)}/>'
            f'<circle cx="128" cy="118" r="70" fill="{YELLOW}" {stroke(8)}/>'
            + text(128, 160, "?", 120)
            + f'<path d="{star_path(214, 44, 18, 7, 4)}" fill="{YELLOW}" {stroke(5)}/>'
            + f'<path d="{star_path(44, 206, 14, 5, 4)}" fill="{BLUE_L}" {stroke(5)}/>')
    write("AuditieveSyntheseImages/AS_example.svg", svg(256, 256, body, comment="Zeduvaviv picture card for a word without a picture"))

if __name__ == "__main__":
    main()
