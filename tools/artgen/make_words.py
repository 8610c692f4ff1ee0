"""Word pictures drawn for Zeduvaviv where the emoji set has none, in the flat emoji look (32 x 32, no outlines)."""
from common import write, ART

PICS = {
    "vaas": '<path d="M11 14h10c0 3 3 5 3 9c0 4-3 7-8 7s-8-3-8-7c0-4 3-6 3-9z" fill="#2F80ED"/><path d="M12 14h8v2h-8z" fill="#1D5FBF"/>'
            '<path d="M16 14V7M13 14l-3-6M19 14l3-6" stroke="#3DBB6B" stroke-width="1.5"/>'
            '<circle cx="16" cy="5.5" r="3" fill="#E63946"/><circle cx="9.5" cy="7" r="2.5" fill="#FFC83D"/><circle cx="22.5" cy="7" r="2.5" fill="#FF8FB1"/>'
            '<path d="M10.5 21c0-2 1-3.5 2-4.5" stroke="#7DB6FF" stroke-width="1.5" stroke-linecap="round" fill="none"/>',
    "rok": '<path d="M10 8h12l6 19c-4 2-20 2-24 0z" fill="#FF5C9A"/><rect x="9.5" y="5" width="13" height="4" rx="1" fill="#C2185B"/>'
           '<path d="M13 12l-3 14M16 12v15M19 12l3 14" stroke="#FF8FB1" stroke-width="1.2"/>',
    "tak": '<path d="M3 26C10 22 18 16 29 6" stroke="#8B5A2B" stroke-width="2.5" stroke-linecap="round" fill="none"/>'
           '<path d="M14 18c-1-3 0-6 2-8M20 13c2 0 4 1 5 3" stroke="#8B5A2B" stroke-width="1.6" stroke-linecap="round" fill="none"/>'
           '<ellipse cx="16" cy="8.5" rx="2.2" ry="3.5" fill="#3DBB6B" transform="rotate(20 16 8.5)"/><ellipse cx="26" cy="17" rx="2.2" ry="3.5" fill="#3DBB6B" transform="rotate(70 26 17)"/>'
           '<ellipse cx="8" cy="20" rx="2" ry="3.2" fill="#7ED957" transform="rotate(-50 8 20)"/><ellipse cx="23" cy="6" rx="2" ry="3.2" fill="#7ED957" transform="rotate(60 23 6)"/>',
    "tuin": '<rect x="0" y="22" width="32" height="10" rx="2" fill="#7ED957"/>'
            + "".join(f'<path d="M{x} 24v-9l1.5-2 1.5 2v9z" fill="#E2A86B"/>' for x in (2, 7, 12, 17, 22, 27))
            + '<rect x="1" y="16" width="30" height="2" fill="#B9773F"/><rect x="1" y="20.5" width="30" height="2" fill="#B9773F"/>'
            + '<circle cx="6" cy="25" r="2" fill="#E63946"/><circle cx="14" cy="26" r="2" fill="#FFC83D"/><circle cx="22" cy="25" r="2" fill="#FF5C9A"/><circle cx="28" cy="27" r="1.8" fill="#8B5CF6"/>'
            + '<circle cx="25" cy="7" r="4" fill="#FFC83D"/>',
    "cavia": '<ellipse cx="16" cy="19" rx="12" ry="8" fill="#C98A4B"/><path d="M8 14c4-3 9-3 12 1c-3 4-9 5-13 3z" fill="#FFFFFF"/>'
             '<ellipse cx="25" cy="17" rx="5" ry="5.5" fill="#C98A4B"/><circle cx="22" cy="12" r="2.5" fill="#E8A7A0"/>'
             '<circle cx="26" cy="16" r="1.2" fill="#2B2D42"/><circle cx="29.5" cy="19" r="1" fill="#E57373"/>'
             '<ellipse cx="10" cy="26.5" rx="2" ry="1.2" fill="#E8A7A0"/><ellipse cx="22" cy="26.5" rx="2" ry="1.2" fill="#E8A7A0"/>',
    "reiger": '<path d="M8 14c0-4 6-6 10-4l4 6c-2 4-8 5-12 3z" fill="#9AA8BD"/><path d="M18 11c1-4 0-7 2-8" stroke="#9AA8BD" stroke-width="2.5" stroke-linecap="round" fill="none"/>'
              '<circle cx="20.5" cy="3.5" r="2.2" fill="#9AA8BD"/><path d="M22 3l7 1.5-7 .8z" fill="#FFC83D"/><circle cx="20.8" cy="3" r=".6" fill="#2B2D42"/>'
              '<path d="M19 2.5l-4-1.5" stroke="#2B2D42" stroke-width=".8"/><path d="M8 14l-5 3 6-1" fill="#6B7890"/>'
              '<path d="M14 19l-1 11M17 19l1 11" stroke="#FFC83D" stroke-width="1.2"/>',
    # a grey outline keeps the white stork visible on a white card
    "ooievaar": '<path d="M17 11c1-4 0-7 2-8" stroke="#6B7890" stroke-width="3.6" stroke-linecap="round" fill="none"/>'
                '<path d="M7 14c0-4 6-6 10-4l4 6c-2 4-8 5-12 3z" fill="#FFFFFF" stroke="#6B7890" stroke-width=".8"/><path d="M7 14c2 3 6 4 10 4l-2 2c-4 0-7-2-8-6z" fill="#2B2D42"/>'
                '<path d="M17 11c1-4 0-7 2-8" stroke="#FFFFFF" stroke-width="2.2" stroke-linecap="round" fill="none"/>'
                '<circle cx="19.5" cy="3.5" r="2.2" fill="#FFFFFF" stroke="#6B7890" stroke-width=".7"/><path d="M21 3l8 2.5-8 .3z" fill="#E63946"/><circle cx="19.8" cy="3" r=".6" fill="#2B2D42"/>'
                '<path d="M13 19l-1 11M16 19l1 11" stroke="#E63946" stroke-width="1.2"/>'
                '<rect x="0" y="0" width="32" height="32" fill="none"/>',
    # a doll: one girl doll with hair and a dress (not nesting dolls)
    "pop": '<path d="M10 17h12l4 12H6z" fill="#FF5C9A"/><path d="M13 17h6l-1 4h-4z" fill="#FF8FB1"/>'
           '<path d="M10 18l-4 5M22 18l4 5" stroke="#F4C7A1" stroke-width="2.2" stroke-linecap="round"/>'
           '<circle cx="16" cy="10" r="6" fill="#F4C7A1"/><path d="M10 10c0-5 3-7 6-7s6 2 6 7c-1-3-3-4-6-4s-5 1-6 4z" fill="#B9773F"/>'
           '<circle cx="9.5" cy="11" r="2" fill="#B9773F"/><circle cx="22.5" cy="11" r="2" fill="#B9773F"/>'
           '<circle cx="14" cy="10.5" r=".9" fill="#2B2D42"/><circle cx="18" cy="10.5" r=".9" fill="#2B2D42"/><path d="M14.5 13.2q1.5 1.2 3 0" stroke="#C2185B" stroke-width=".8" fill="none"/>'
           '<rect x="11" y="29" width="3" height="2" rx="1" fill="#2B2D42"/><rect x="18" y="29" width="3" height="2" rx="1" fill="#2B2D42"/>',
    # a rubber boot, as a child wears it in the rain
    "laars": '<path d="M10 3h10v17c3 1 8 2 9 5v4H8c-1 0-1-1-1-2z" fill="#3DBB6B"/><rect x="9" y="2" width="12" height="3" rx="1" fill="#1E8C45"/>'
             '<path d="M7 27h22v3H7z" fill="#1E8C45"/><path d="M12 7v12" stroke="#7ED957" stroke-width="1.4" stroke-linecap="round"/>',
    # a table lamp with its shade, lit (not an oil lamp)
    "lamp": '<path d="M9 4h14l4 11H5z" fill="#FFC83D"/><path d="M9 4h14l.8 2H8.2z" fill="#FFE066"/>'
            '<path d="M8 15l-3 6M16 15v7M24 15l3 6" stroke="#FFE9A0" stroke-width="1.2" stroke-linecap="round"/>'
            '<rect x="14.8" y="15" width="2.4" height="11" fill="#8B5A2B"/><path d="M9 30c0-3 3-4 7-4s7 1 7 4z" fill="#6B3E1E"/>',
    # a blackbird: black with an orange beak and eye ring
    "merel": '<path d="M4 17c2-6 9-9 15-7l4 4c0 6-6 9-12 8z" fill="#2B2D42"/><path d="M5 18l-4 4 6-1z" fill="#1B1C2B"/>'
             '<circle cx="22" cy="12" r="5" fill="#2B2D42"/><path d="M26.5 11l5 1.5-5 1z" fill="#FF9F1C"/>'
             '<circle cx="23" cy="11" r="1.3" fill="#FF9F1C"/><circle cx="23" cy="11" r=".6" fill="#1B1C2B"/>'
             '<path d="M10 14c3 0 6 1 8 4" stroke="#44475A" stroke-width="1" fill="none"/>'
             '<path d="M12 22l-1 6M15 22l1 6" stroke="#FF9F1C" stroke-width="1"/>',
    # one sock (the plural shows three)
    "sok": '<path d="M11 2h9v15l5 5c3 3 1 8-3 8c-2 0-3-1-4-2l-7-7c-1-1-1-2-1-3z" fill="#2F80ED"/>'
           '<rect x="10.5" y="2" width="10" height="4" rx="1" fill="#FFFFFF"/><path d="M10.5 8h10M10.5 11h10" stroke="#7DB6FF" stroke-width="1.3"/>'
           '<path d="M20 23c1 1 3 2 4 1" stroke="#E63946" stroke-width="2.5" stroke-linecap="round" fill="none"/>',
    # a glass bottle of water with its cap (not a baby's bottle)
    "fles": '<rect x="13" y="2" width="6" height="3" rx="1" fill="#E63946"/><path d="M13.5 5h5v4c3 1 5 3 5 6v13c0 1.5-1 2-2 2H11c-1 0-2-.5-2-2V15c0-3 2-5 4.5-6z" fill="#BFE6FF"/>'
            '<path d="M9 17h14v11c0 1.5-1 2-2 2H11c-1 0-2-.5-2-2z" fill="#7DB6FF"/><path d="M12 13v12" stroke="#FFFFFF" stroke-width="1.3" stroke-linecap="round"/>',
    # a wardrobe with two doors (not a filing cabinet)
    "kast": '<rect x="6" y="2" width="20" height="26" rx="1.5" fill="#B9773F"/><path d="M16 3v24" stroke="#8B5A2B" stroke-width="1"/>'
            '<rect x="7.5" y="3.5" width="7.5" height="23" rx="1" fill="#E2A86B"/><rect x="17" y="3.5" width="7.5" height="23" rx="1" fill="#E2A86B"/>'
            '<circle cx="14" cy="15" r="1" fill="#6B3E1E"/><circle cx="18" cy="15" r="1" fill="#6B3E1E"/>'
            '<rect x="7" y="28" width="3" height="3" fill="#8B5A2B"/><rect x="22" y="28" width="3" height="3" fill="#8B5A2B"/>',
    # a glass of water (not a tumbler with a drink and ice)
    "glas": '<path d="M8 4h16l-2 25c0 1-1 2-2 2h-8c-1 0-2-1-2-2z" fill="#D6F0FF"/><path d="M9 12h14l-1.4 16.5c0 1-1 1.5-2 1.5h-7.2c-1 0-2-.5-2-1.5z" fill="#7DB6FF"/>'
            '<path d="M9 12c2 1 4 1 7 0s5-1 7 0" stroke="#BFE6FF" stroke-width="1" fill="none"/><path d="M11 6l1.5 20" stroke="#FFFFFF" stroke-width="1.3" stroke-linecap="round"/>',
    # a comb for the hair (not an afro pick)
    "kam": '<rect x="3" y="9" width="26" height="6" rx="2" fill="#FF8FB1"/>'
           + "".join(f'<rect x="{x}" y="14" width="1.6" height="10" rx=".8" fill="#FF5C9A"/>' for x in range(4, 28, 3))
           + '<rect x="3" y="9" width="26" height="2" rx="1" fill="#FFD0DF"/>',
    "framboos": '<path d="M16 9c3-3 6-3 8-2-2 1-4 3-8 3c-4 0-6-2-8-3 2-1 5-1 8 2z" fill="#3DBB6B"/>'
                + "".join(f'<circle cx="{x}" cy="{y}" r="2.6" fill="#E63946"/><circle cx="{x - .8:.1f}" cy="{y - .8:.1f}" r=".7" fill="#FF8FB1"/>'
                          for x, y in ((12, 13), (16, 12), (20, 13), (10, 17), (14, 17), (18, 17), (22, 17), (12, 21), (16, 21), (20, 21), (14, 25), (18, 25), (16, 28)))
                + '<path d="M16 9V4" stroke="#1E8C45" stroke-width="1.5"/>',
    "pruimen": '<circle cx="11" cy="19" r="8" fill="#7B3FB0"/><circle cx="21" cy="20" r="8" fill="#8B5CF6"/>'
               '<path d="M21 13c-1 3-1 10 0 14" stroke="#6A34A0" stroke-width="1" fill="none"/><ellipse cx="8" cy="16" rx="2" ry="3" fill="#B794F4"/>'
               '<path d="M15 10c1-3 3-5 5-6" stroke="#8B5A2B" stroke-width="1.5" stroke-linecap="round" fill="none"/><path d="M17 7c3-3 7-3 9-1-3 2-6 2-9 1z" fill="#3DBB6B"/>',
    "spruitjes": "".join(f'<circle cx="{x}" cy="{y}" r="6.5" fill="{c}"/><path d="M{x - 4} {y - 2}q4 4 8 0M{x - 3} {y + 2}q3 3 6 0M{x} {y - 6}v12" stroke="#1E8C45" stroke-width=".9" fill="none"/>'
                         for x, y, c in ((10, 21, "#7ED957"), (22, 22, "#5CC95C"), (16, 12, "#8EE0A9"))),
    "choco": '<rect x="8" y="9" width="16" height="20" rx="3" fill="#6B3E1E"/><rect x="7" y="5" width="18" height="5" rx="1.5" fill="#E63946"/>'
             '<rect x="8" y="14" width="16" height="9" fill="#FFF7E8"/><path d="M11 21c1-4 3-5 5-5s4 1 5 5z" fill="#8B5A2B"/><circle cx="14" cy="17.5" r="1" fill="#6B3E1E"/>',
    "confituur": '<rect x="8" y="10" width="16" height="19" rx="3" fill="#C62839"/><path d="M7 10c0-3 2-5 9-5s9 2 9 5z" fill="#FFFFFF"/>'
                 + "".join(f'<rect x="{x}" y="6" width="2" height="4" fill="#E63946"/>' for x in (9, 13, 17, 21))
                 + '<rect x="10" y="15" width="12" height="8" rx="1.5" fill="#FFF7E8"/><circle cx="16" cy="19" r="2.5" fill="#E63946"/><path d="M16 16.5c1-1 2-1 2.5-.5" stroke="#3DBB6B" stroke-width="1" fill="none"/>'
                 + '<ellipse cx="11" cy="25" rx="1" ry="2" fill="#E57373"/>',
    "yoghurt": '<path d="M8 11h16l-2 18H10z" fill="#FFFFFF"/><path d="M8 11h16l-.5 4H8.5z" fill="#FF8FB1"/><rect x="7" y="9" width="18" height="3" rx="1" fill="#D5DEEA"/>'
               '<circle cx="16" cy="21" r="3.5" fill="#FF5C9A"/><circle cx="15" cy="20" r="1" fill="#FFD0DF"/>'
               '<path d="M20 10l6-8" stroke="#9AA8BD" stroke-width="1.8" stroke-linecap="round"/><ellipse cx="26.5" cy="2.5" rx="1.8" ry="1.2" fill="#9AA8BD"/>',
    "limonade": '<path d="M9 8h14l-2 21h-10z" fill="#D6F0FF"/><path d="M9.8 13h12.4l-1.5 15.5h-9.4z" fill="#FFD34D"/>'
                '<circle cx="13" cy="18" r="1" fill="#FFFFFF"/><circle cx="18" cy="23" r="1.2" fill="#FFFFFF"/><circle cx="15" cy="25" r=".8" fill="#FFFFFF"/>'
                '<path d="M18 13l5-11" stroke="#E63946" stroke-width="1.8" stroke-linecap="round"/>'
                '<circle cx="22" cy="9" r="4" fill="#FFE066"/><circle cx="22" cy="9" r="3" fill="#FFF3A0"/><path d="M22 6v6M19 9h6" stroke="#FFD34D" stroke-width=".7"/>',
    "tafel": '<rect x="3" y="12" width="26" height="4" rx="1.5" fill="#B9773F"/><rect x="4" y="16" width="3" height="13" rx="1" fill="#8B5A2B"/><rect x="25" y="16" width="3" height="13" rx="1" fill="#8B5A2B"/>'
             '<rect x="3" y="12" width="26" height="1.5" rx=".75" fill="#E2A86B"/><rect x="12" y="6" width="5" height="6" rx="1" fill="#2F80ED"/><circle cx="22" cy="9.5" r="2.5" fill="#E63946"/>',
    "molen": '<path d="M12 30l2-18h4l2 18z" fill="#B9773F"/><path d="M11.5 13l4.5-5 4.5 5z" fill="#8B5A2B"/><rect x="14.5" y="23" width="3" height="7" rx="1.5" fill="#6B3E1E"/>'
             '<g transform="rotate(20 16 11)">' + "".join(f'<g transform="rotate({a} 16 11)"><rect x="15" y="0" width="2" height="11" fill="#6B3E1E"/><rect x="17" y="1" width="5" height="9" fill="#FFF7E8"/></g>' for a in (0, 90, 180, 270)) + '</g>'
             '<circle cx="16" cy="11" r="1.6" fill="#2B2D42"/>',
}


def main():
    drawings()
    variants()
    pairs()


# Things that come in twos (oren) show a pair, not the three of other plurals.
PAIRS = ("ear",)


def pairs():
    import os, re
    for icon in PAIRS:
        src = open(os.path.join(ART, "words", icon + ".svg")).read()
        vb = re.search(r'viewBox="([^"]+)"', src).group(1)
        body = src[src.index(">", src.index("<svg")) + 1:src.rindex("</svg>")]
        inner = "".join(f'<svg x="{x}" y="6" width="16" height="20" viewBox="{vb}">{body}</svg>' for x in (0, 16))
        write(f"words/zv-pair-{icon}.svg",
              f'<!-- a pair of Fluent Emoji Flat "{icon}", (c) Microsoft Corporation, MIT licence -->\n'
              f'<svg xmlns="http://www.w3.org/2000/svg" width="256" height="256" viewBox="0 0 32 32">{inner}</svg>\n')


def drawings():
    for word, body in PICS.items():
        write(f"words/zv-{word}.svg",
              f'<!-- Word picture "{word}", drawn for Zeduvaviv in the flat emoji look -->\n'
              f'<svg xmlns="http://www.w3.org/2000/svg" width="256" height="256" viewBox="0 0 32 32">{body}</svg>\n')



# Plurals show three of the thing, diminutives a small one, so that a word and its plural or
# diminutive never look the same in one game.
def variant_svg(icon, kind):
    import os, re
    src = open(os.path.join(ART, "words", icon + ".svg")).read()
    vb = re.search(r'viewBox="([^"]+)"', src).group(1)
    body = src[src.index(">", src.index("<svg")) + 1:src.rindex("</svg>")]
    if kind == "many":
        places = ((0.5, 12.5, 17), (14.5, 12.5, 17), (7.5, 1.5, 17))
    else:
        places = ((9, 12, 14),)
    inner = "".join(f'<svg x="{x}" y="{y}" width="{s}" height="{s}" viewBox="{vb}">{body}</svg>' for x, y, s in places)
    note = "three of" if kind == "many" else "a small"
    return (f'<!-- {note} Fluent Emoji Flat "{icon}", (c) Microsoft Corporation, MIT licence -->\n'
            f'<svg xmlns="http://www.w3.org/2000/svg" width="256" height="256" viewBox="0 0 32 32">{inner}</svg>\n')


def variants():
    """Rewrites the word map so plurals and diminutives of a mapped word get their own picture."""
    import os
    path = os.path.join(ART, "word-pictures.tsv")
    lines = open(path).read().splitlines()
    head = [l for l in lines if l.startswith("#")]
    m = {l.split("\t")[0]: l.split("\t")[1] for l in lines if l and not l.startswith("#")}
    base = {w: i for w, i in m.items() if not i.startswith("zv-many-") and not i.startswith("zv-small-")}
    for w, i in list(m.items()):
        icon = i.replace("zv-many-", "").replace("zv-small-", "")
        others = [o for o, j in m.items() if o != w and j.replace("zv-many-", "").replace("zv-small-", "") == icon]
        if not others:
            continue
        stems = [o for o in others if w.startswith(o[:max(2, len(o) - 2)]) and len(o) < len(w)]
        if not stems:
            continue
        kind = "small" if w.endswith("je") else "many" if w.endswith(("en", "s", "eren")) else None
        if kind is None:
            continue
        m[w] = f"zv-{kind}-{icon}"
    for name in sorted({i for i in m.values() if i.startswith(("zv-many-", "zv-small-"))}):
        kind, icon = name[3:].split("-", 1)
        write(f"words/{name}.svg", variant_svg(icon, kind))
    open(path, "w").write("\n".join(head + [f"{w}\t{m[w]}" for w in sorted(m)]) + "\n")


if __name__ == "__main__":
    main()
