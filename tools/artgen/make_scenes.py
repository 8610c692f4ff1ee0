"""Writes the 36 reward pictures: whole, cheerful scenes, composed from a few landscapes and emoji props."""
import random
from common import *
from cast import run, bit, zip_, dong, ghost, robot

W, H = 1920, 1080
NOTE = "Zeduvaviv reward picture; props from Fluent Emoji Flat (c) Microsoft, MIT"

SKIES = {
    "dag": ("#8CCBFF", "#A9D8FF", "#C7E7FF"),
    "ochtend": ("#FFC2D1", "#FFD9C2", "#FFF0C9"),
    "avond": ("#8E7CE0", "#F59AB5", "#FFC48A"),
    "licht": ("#B8F0E8", "#D4F7F1", "#EEFCF9"),
    "nacht": ("#1F2A5C", "#2C3A78", "#3E4E94"),
}

THEMES = {
    "weide": dict(skies=["dag", "ochtend", "licht"], ground=("#9BE27A", "#6CCB5F", "#4CB944"),
                  big=["deciduous-tree", "house-with-garden", "evergreen-tree", "rainbow"],
                  small=["tulip", "blossom", "sunflower", "hibiscus", "four-leaf-clover"],
                  animals=["cow", "ewe", "rabbit", "horse", "duck", "dog"], air=["butterfly", "dove", "honeybee", "kite", "balloon"]),
    "strand": dict(skies=["dag", "avond", "licht"], ground=("#FFE49A", "#FFD36E", "#F7C15A"), sea="#3FA7F5",
                   big=["palm-tree", "beach-with-umbrella", "sailboat", "desert-island"],
                   small=["spiral-shell", "crab", "tropical-fish", "sand"] and ["spiral-shell", "crab", "bucket", "coconut"],
                   animals=["crab", "turtle"], swimmers=["dolphin", "spouting-whale", "tropical-fish"], air=["dove", "kite", "sun-behind-small-cloud"]),
    "sneeuw": dict(skies=["dag", "licht", "ochtend"], ground=("#FFFFFF", "#E8F3FF", "#D2E6FA"),
                   big=["evergreen-tree", "snowman", "christmas-tree", "snow-capped-mountain"],
                   small=["snowflake", "sled", "gift" if False else "wrapped-gift", "snowflake"],
                   animals=["penguin", "polar-bear", "fox", "deer"], air=["snowflake", "cloud-with-snow", "dove"]),
    "bos": dict(skies=["ochtend", "dag", "licht"], ground=("#A7D86E", "#7FC15A", "#5AA84B"),
                big=["evergreen-tree", "deciduous-tree", "evergreen-tree", "tent"],
                small=["mushroom", "fallen-leaf", "herb", "seedling", "chestnut"],
                animals=["fox", "hedgehog", "owl", "deer", "snail", "squirrel" if False else "chipmunk"], air=["butterfly", "dove", "leaf-fluttering-in-wind"]),
    "boerderij": dict(skies=["dag", "ochtend", "avond"], ground=("#C9E77A", "#A5D65F", "#86C34C"),
                      big=["house", "tractor", "deciduous-tree", "sheaf-of-rice"],
                      small=["sunflower", "ear-of-corn", "carrot", "tulip"],
                      animals=["pig", "chicken", "cow", "goat", "horse", "rooster"], air=["dove", "sun-with-face", "honeybee"]),
    "nacht": dict(skies=["nacht"], ground=("#4E6BB8", "#3D5AA5", "#2E4A90"),
                  big=["house", "tent", "deciduous-tree", "ferris-wheel"],
                  small=["sparkles", "candle", "tulip"],
                  animals=["owl", "cat", "rabbit", "hedgehog"], air=["glowing-star", "shooting-star", "star", "crescent-moon"]),
}


def sky(name):
    a, b, c = SKIES[name]
    return (f'<rect width="{W}" height="{H}" fill="{c}"/>'
            f'<rect width="{W}" height="420" fill="{b}"/><rect width="{W}" height="200" fill="{a}"/>')


def hill_band(y, fill, amp, phase, rng):
    n = rng.randint(3, 5)
    d = f"M0,{y}"
    for i in range(n):
        x1 = W * (i + 0.5) / n
        x2 = W * (i + 1) / n
        yy = y - amp * (1 if (i + phase) % 2 == 0 else -0.3) * rng.uniform(0.7, 1.2)
        d += f" Q{x1:.0f},{yy:.0f} {x2:.0f},{y}"
    return f'<path d="{d} L{W},{H} L0,{H} Z" fill="{fill}"/>'


def cloud(x, y, s, op=0.95, fill=WHITE):
    return "".join(f'<circle cx="{x + dx * s:.0f}" cy="{y + dy * s:.0f}" r="{r * s:.0f}" fill="{fill}" opacity="{op}"/>'
                   for dx, dy, r in ((0, 0, 50), (60, -24, 64), (124, 0, 48), (60, 20, 50)))


def scene(index, theme_name, variant):
    rng = random.Random(1000 + index)
    t = THEMES[theme_name]
    sky_name = t["skies"][variant % len(t["skies"])]
    body = sky(sky_name)
    night = sky_name == "nacht"
    # sun or moon
    if night:
        body += emoji("crescent-moon", rng.choice([160, 1560]), 70, 220)
        for _ in range(26):
            body += f'<path d="{star_path(rng.uniform(0, W), rng.uniform(20, 420), rng.uniform(6, 14), 3, 4)}" fill="{YELLOW_L}"/>'
    else:
        body += emoji(rng.choice(["sun", "sun-with-face", "sun"]), rng.choice([80, 1600, 1400]), 50, rng.randint(170, 230))
        for _ in range(rng.randint(2, 4)):
            body += cloud(rng.uniform(100, 1700), rng.uniform(90, 300), rng.uniform(0.8, 1.5))
    g1, g2, g3 = t["ground"]
    horizon = rng.randint(560, 640)
    if "sea" in t:
        body += f'<rect x="0" y="{horizon - 40}" width="{W}" height="{H}" fill="{t["sea"]}"/>'
        for y in range(horizon, horizon + 200, 60):
            for x in range(rng.randint(0, 100), W, 260):
                body += f'<path d="M{x},{y} q30,-16 60,0 t60,0" fill="none" stroke="{WHITE}" stroke-width="7" stroke-linecap="round" opacity="0.7"/>'
        if rng.random() < 0.8:
            body += emoji("sailboat", rng.uniform(500, 1200), horizon - 150, 190)
        for x in rng.sample([300, 700, 1100, 1500], 2):
            body += emoji(rng.choice(t["swimmers"]), x, horizon + 30, 150)
        body += hill_band(horizon + 220, g1, 40, 0, rng) + hill_band(horizon + 300, g2, 30, 1, rng)
    else:
        body += hill_band(horizon, g1, 110, rng.randint(0, 1), rng)
        body += hill_band(horizon + 120, g2, 70, rng.randint(0, 1), rng)
        body += hill_band(horizon + 260, g3, 50, rng.randint(0, 1), rng)
    # big things on the far hills, left and right of the middle
    for x in rng.sample([40, 260, 1440, 1660], 3):
        name = rng.choice(t["big"])
        size = rng.randint(300, 380)
        body += emoji(name, x + rng.uniform(-30, 30), horizon - size * 0.8 + 60, size)
    # animals and small things along the bottom
    for x in range(20, W - 120, rng.randint(180, 230)):
        y = rng.uniform(860, 930)
        if rng.random() < 0.4:
            body += emoji(rng.choice(t["animals"]), x, y - 110, rng.randint(180, 230))
        else:
            body += emoji(rng.choice(t["small"]), x, y, rng.randint(100, 130))
    # things in the air
    for _ in range(rng.randint(2, 4)):
        body += emoji(rng.choice(t["air"]), rng.choice([rng.uniform(60, 600), rng.uniform(1300, 1800)]), rng.uniform(140, 400), rng.randint(110, 160))
    # now and then one of the cast waves from the corner
    cast = [lambda: run("jump", eyes="happy", mouth_kind="grin"), lambda: bit(eyes="happy", mouth_kind="grin"),
            lambda: zip_(eyes="happy"), lambda: dong("idle")]
    if index % 3 == 0:
        who = cast[(index // 3) % 4]()
        x = rng.choice([120, 1560])
        body += place(who, x, 760, 240)
    return body


def main():
    themes = list(THEMES)
    for i in range(1, 37):
        theme = themes[(i - 1) % len(themes)]
        variant = (i - 1) // len(themes)
        write(f"BeloningsAfbeeldingen/RandomBackground ({i}).svg", svg(W, H, scene(i, theme, variant), comment=NOTE))


if __name__ == "__main__":
    main()
