using Qor.Engine;

namespace Qor.Framework;

/// <summary>
/// The colours of the pictures (content/art), for screens drawn in code, so that panels, labels
/// and buttons look like one product with the art. Packet 1 is red, 2 blue, 3 yellow.
/// </summary>
public static class QorPalette
{
    public static readonly Color Ink = Color.FromBytes(0x2B, 0x2D, 0x42);
    public static readonly Color Cream = Color.FromBytes(0xFF, 0xF7, 0xE8);
    public static readonly Color Red = Color.FromBytes(0xE6, 0x39, 0x46);
    public static readonly Color RedLight = Color.FromBytes(0xFF, 0x7A, 0x83);
    public static readonly Color Blue = Color.FromBytes(0x2F, 0x80, 0xED);
    public static readonly Color BlueLight = Color.FromBytes(0x7D, 0xB6, 0xFF);
    public static readonly Color Yellow = Color.FromBytes(0xFF, 0xC8, 0x3D);
    public static readonly Color YellowLight = Color.FromBytes(0xFF, 0xE4, 0x9A);
    public static readonly Color Green = Color.FromBytes(0x3D, 0xBB, 0x6B);
    public static readonly Color GreenLight = Color.FromBytes(0x8E, 0xE0, 0xA9);
    /// <summary>Buttons whose white text an adult reads (4.5:1 and more); the light blue and green are for children's shapes.</summary>
    public static readonly Color BlueDeep = Color.FromBytes(0x1F, 0x5F, 0xBF);
    public static readonly Color GreenDeep = Color.FromBytes(0x1E, 0x7B, 0x45);
    public static readonly Color Purple = Color.FromBytes(0x8B, 0x5C, 0xF6);
    public static readonly Color Sky = Color.FromBytes(0xBF, 0xE6, 0xFF);
    public static readonly Color Grey = Color.FromBytes(0x9A, 0xA8, 0xBD);

    /// <summary>The colour of a packet by its rank; other ranks get the ink colour.</summary>
    public static Color Packet(int rank) => rank switch { 1 => Red, 2 => Blue, 3 => Yellow, _ => Ink };

    /// <summary>The light colour of a packet (backgrounds of its panels).</summary>
    public static Color PacketLight(int rank) => rank switch { 1 => RedLight, 2 => BlueLight, 3 => YellowLight, _ => Cream };

    /// <summary>Text on a packet's colour: white on red and blue, ink on yellow (white on yellow is hard to read).</summary>
    public static Color TextOnPacket(int rank) => rank == 3 ? Ink : Color.White;
}
