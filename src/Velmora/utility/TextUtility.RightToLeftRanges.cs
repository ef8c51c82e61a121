namespace Velmora.Utility;

public static partial class TextUtility
{
    private readonly record struct CodePointRange(int First, int Last);

    /// <summary>
    /// Code points whose bidirectional class is R (right-to-left) or AL (Arabic letter), from the Unicode
    /// Character Database (DerivedBidiClass), sorted and disjoint for the binary search.
    /// </summary>
    private static readonly CodePointRange[] RightToLeftRanges =
    [
        new(0x05BE, 0x05BE), // R
        new(0x05C0, 0x05C0), // R
        new(0x05C3, 0x05C3), // R
        new(0x05C6, 0x05C6), // R
        new(0x05D0, 0x05EA), // R
        new(0x05F0, 0x05F4), // R
        new(0x0608, 0x0608), // AL
        new(0x060B, 0x060B), // AL
        new(0x060D, 0x060D), // AL
        new(0x061B, 0x061B), // AL
        new(0x061E, 0x064A), // AL
        new(0x066D, 0x066F), // AL
        new(0x0671, 0x06D5), // AL
        new(0x06E5, 0x06E6), // AL
        new(0x06EE, 0x06EF), // AL
        new(0x06FA, 0x070D), // AL
        new(0x070F, 0x0710), // AL
        new(0x0712, 0x072F), // AL
        new(0x074D, 0x07A5), // AL
        new(0x07B1, 0x07B1), // AL
        new(0x07C0, 0x07EA), // R
        new(0x07F4, 0x07F5), // R
        new(0x07FA, 0x07FA), // R
        new(0x0800, 0x0815), // R
        new(0x081A, 0x081A), // R
        new(0x0824, 0x0824), // R
        new(0x0828, 0x0828), // R
        new(0x0830, 0x083E), // R
        new(0x0840, 0x0858), // R
        new(0x085E, 0x085E), // R
        new(0x08A0, 0x08A0), // AL
        new(0x08A2, 0x08AC), // AL
        new(0x200F, 0x200F), // R
        new(0xFB1D, 0xFB1D), // R
        new(0xFB1F, 0xFB28), // R
        new(0xFB2A, 0xFB36), // R
        new(0xFB38, 0xFB3C), // R
        new(0xFB3E, 0xFB3E), // R
        new(0xFB40, 0xFB41), // R
        new(0xFB43, 0xFB44), // R
        new(0xFB46, 0xFB4F), // R
        new(0xFB50, 0xFBC1), // AL
        new(0xFBD3, 0xFD3D), // AL
        new(0xFD50, 0xFD8F), // AL
        new(0xFD92, 0xFDC7), // AL
        new(0xFDF0, 0xFDFC), // AL
        new(0xFE70, 0xFE74), // AL
        new(0xFE76, 0xFEFC), // AL
        new(0x10800, 0x10805), // R
        new(0x10808, 0x10808), // R
        new(0x1080A, 0x10835), // R
        new(0x10837, 0x10838), // R
        new(0x1083C, 0x1083C), // R
        new(0x1083F, 0x10855), // R
        new(0x10857, 0x1085F), // R
        new(0x10900, 0x1091B), // R
        new(0x10920, 0x10939), // R
        new(0x1093F, 0x1093F), // R
        new(0x10980, 0x109B7), // R
        new(0x109BE, 0x109BF), // R
        new(0x10A00, 0x10A00), // R
        new(0x10A10, 0x10A13), // R
        new(0x10A15, 0x10A17), // R
        new(0x10A19, 0x10A33), // R
        new(0x10A40, 0x10A47), // R
        new(0x10A50, 0x10A58), // R
        new(0x10A60, 0x10A7F), // R
        new(0x10B00, 0x10B35), // R
        new(0x10B40, 0x10B55), // R
        new(0x10B58, 0x10B72), // R
        new(0x10B78, 0x10B7F), // R
    ];
}
