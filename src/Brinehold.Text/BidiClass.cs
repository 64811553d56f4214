namespace Brinehold.Text;

/// <summary>Bidi character classes the built-in algorithm tells apart.</summary>
internal enum BidiClass : byte
{
    L,
    R,
    AL,
    EN,
    ES,
    ET,
    AN,
    CS,
    NSM,
    BN,
    B,
    S,
    WS,
    ON,
}
