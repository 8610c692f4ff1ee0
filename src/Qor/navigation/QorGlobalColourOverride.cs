/*
 * Start runs Apply once, which reads the packet number through ChosenPacket and turns it into a
 * tint, from the fixed table or from the fields below. The tint goes to an Image found from the
 * owner upwards, the font colour to a Label found downwards, and the button colours to the button
 * assigned here. A target that isn't found is skipped.
 */
using Qor.Engine;
using Qor.Engine.UI;

namespace Qor.Navigation;

/// <summary>Colours a picture (and optionally a label and a button) after the chosen packet when it starts.</summary>
public sealed class QorGlobalColourOverride : Component
{
    public bool overrideColour;
    public bool OnlyOverrideForPacket;
    /// <summary>
    /// Compared only when OnlyOverrideForPacket is set; left at -1, it matches none of packets 1 to
    /// 3.
    /// </summary>
    public int overrideForPacket = -1;
    public Color colour = Color.White;
    public bool overrideAlpha;
    public int overrideAlphaInt;
    public bool overrideFontColor;
    public Color fontColourPacket1 = Color.White;
    public Color fontColourPacket2 = Color.White;
    public Color fontColourPacket3 = Color.White;
    public bool overrideBtnColor;
    public bool doOverrideBtnForPacket;
    public int overrideBtnForPacket = -1;
    public Button? btnToOverride;
    public Color normalColour = Color.White;
    public Color hoverColour = Color.White;
    public Color pressedColour = Color.White;
    public Color disableColour = Color.White;

    /// <summary>The packet colours as bytes; any other packet is black with alpha 1 of 255.</summary>
    public static (byte R, byte G, byte B, byte A) PacketBytes(int packet) => packet switch
    {
        1 => (193, 85, 91, 135),
        2 => (123, 170, 208, 135),
        3 => (255, 227, 116, 235),
        _ => (0, 0, 0, 1),
    };

    /// <summary>The packet's colour, with the alpha replaced for packets 1 to 3 when asked.</summary>
    public static Color PacketColour(int packet, int? alpha = null)
    {
        var (r, g, b, a) = PacketBytes(packet);
        // Clamping keeps the byte cast from wrapping: 300 becomes 255, not 44. Packet 0 keeps
        // alpha 1 whatever is asked.
        if (alpha != null && packet is >= 1 and <= 3) a = (byte)Math.Clamp(alpha.Value, 0, 255);
        return Color.FromBytes(r, g, b, a);
    }

    /// <summary>The chosen packet; by default the game manager's.</summary>
    public Func<int> ChosenPacket { get; set; } = () => QorGameManager.Instance?.chosenPacket ?? 0;

    protected override void Start() => Apply();

    /// <summary>
    /// A later call follows a changed packet, but label and button keep their last colours when
    /// their condition no longer holds.
    /// </summary>
    public void Apply()
    {
        var packet = ChosenPacket();
        var c = PacketColour(packet, overrideAlpha ? overrideAlphaInt : null);
        // This replaces the whole colour, alpha included, so overrideAlpha has no effect here.
        if (overrideColour && (!OnlyOverrideForPacket || packet == overrideForPacket)) c = colour;

        var picture = Owner.GetComponentInParent<Image>();
        if (picture != null) picture.Color = c;

        if (overrideFontColor && packet is >= 1 and <= 3)
        {
            var label = Owner.GetComponentInChildren<Label>(includeInactive: true);
            // The guard above leaves only packet 3 for the last arm.
            if (label != null) label.Color = packet switch { 1 => fontColourPacket1, 2 => fontColourPacket2, _ => fontColourPacket3 };
        }

        if (overrideBtnColor && btnToOverride != null && (!doOverrideBtnForPacket || packet == overrideBtnForPacket))
            btnToOverride.Colors = btnToOverride.Colors with
            {
                Normal = normalColour,
                Highlighted = hoverColour,
                Pressed = pressedColour,
                Disabled = disableColour,
            };
    }
}
