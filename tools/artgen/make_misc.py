"""Writes the example picture card of Monsterspel, shown for a word without a picture."""
from common import *

def main():
    body = (f'<rect x="16" y="26" width="224" height="220" rx="40" fill="{INK}" opacity="0.2"/>'
            f'<rect x="16" y="12" width="224" height="220" rx="40" fill="{WHITE}" {stroke(10)}/>'
            f'<circle cx="128" cy="118" r="70" fill="{YELLOW}" {stroke(8)}/>'
            + text(128, 160, "?", 120)
            + f'<path d="{star_path(214, 44, 18, 7, 4)}" fill="{YELLOW}" {stroke(5)}/>'
            + f'<path d="{star_path(44, 206, 14, 5, 4)}" fill="{BLUE_L}" {stroke(5)}/>')
    write("AuditieveSyntheseImages/AS_example.svg", svg(256, 256, body, comment="Zeduvaviv picture card for a word without a picture"))

if __name__ == "__main__":
    main()
