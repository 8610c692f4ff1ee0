"""Writes the cast frames and the game props: content/art/Art/Cast and content/art/Art/Props."""
from common import *
from cast import *

C = "Art/Cast/"
NOTE = "Zeduvaviv cast, drawn for this program"


def frame(rel, inner, size=256):
    write(rel + ".svg", svg(size, size, inner, vb="0 0 200 200", comment=NOTE))


def main():
    # Run
    for pose in ("idle", "run1", "run2", "climb1", "climb2", "jump"):
        frame(C + f"Run_{pose.capitalize()}", run(pose))
    frame(C + "Run_Happy", run("jump", eyes="happy", mouth_kind="grin"))
    frame(C + "Run_Feather_1", run("run1", hold="feather"))
    frame(C + "Run_Feather_2", run("run2", hold="feather"))
    # Bit
    frame(C + "Bit_Idle", bit())
    frame(C + "Bit_Happy", bit(eyes="happy", mouth_kind="grin"))
    frame(C + "Bit_Crouch", bit("crouch"))
    frame(C + "Bit_Jump", bit("jump", mouth_kind="open"))
    frame(C + "Bit_Eat_0", bit(mouth_kind="smile"))
    frame(C + "Bit_Eat_1", bit(mouth_kind="eat"))
    frame(C + "Bit_Eat_2", bit(eyes="happy", mouth_kind="full"))
    frame(C + "Bit_Bow_Aim", bit_bow("aim"))
    frame(C + "Bit_Bow_Shoot", bit_bow("shoot"))
    frame(C + "Bit_Ball", bit_ball())
    frame(C + "Bit_Ball_Squash", bit_ball(0.5))
    frame(C + "Bit_Ball_Plain", bit_ball(face=False))
    # Zip
    frame(C + "Zip_Idle", zip_())
    frame(C + "Zip_Happy", zip_(eyes="happy"))
    frame(C + "Zip_Faded", zip_(fade=True))
    frame(C + "Zip_Magnet", zip_with_magnet())
    frame(C + "Zip_Magnet_Body", zip_(arms=[((52, 124), (78, 166)), ((148, 124), (122, 166))]))
    # Dong
    for st in ("idle", "tickle", "sneeze"):
        frame(C + f"Dong_{st.capitalize()}", dong(st))
    # monsters, states 0 1 2 4
    for col in MONSTER_COLOURS:
        for st in (0, 1, 2, 4):
            frame(C + f"Monster_{col}_{st}", monster(col, st))
    for fr in ("walk1", "walk2", "walk3", "open", "chew"):
        frame(C + f"LetterEater_{fr.capitalize()}", letter_eater(fr))
    frame(C + "Robot_0", robot(0))
    frame(C + "Robot_1", robot(1))
    frame(C + "Ghost_0", ghost(0))
    frame(C + "Ghost_1", ghost(1))

    P = "Art/Props/"
    frame(P + "Lamp", lamp())
    frame(P + "Magnet", magnet(), 128)
    for k in (1, 2, 3):
        frame(P + f"Spark_{k}", spark(k), 96)
    frame(P + "Cookie_0", cookie(0))
    frame(P + "Cookie_1", cookie(1))
    frame(P + "Crossbow", crossbow())
    frame(P + "Crossbow_Shot", crossbow(True))
    frame(P + "Arrow", arrow(), 160)
    frame(P + "Feather", feather())


if __name__ == "__main__":
    main()
