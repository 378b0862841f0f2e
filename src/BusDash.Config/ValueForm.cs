namespace BusDash.Config;

/// <summary>How a row's value is written in its attribute.</summary>
public enum ValueForm
{
    /// <summary>Whole numbers joined by "_": 2_3.</summary>
    IntList,

    /// <summary>One 32-bit whole number.</summary>
    Int,

    /// <summary>One decimal number, with a point.</summary>
    Float,

    /// <summary>Any text, taken as it is.</summary>
    Text,

    /// <summary>The push service's app id and project number joined by "_".</summary>
    PushIdentifiers,
}
