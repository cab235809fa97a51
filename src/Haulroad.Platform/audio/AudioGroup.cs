namespace Haulroad.Platform;

/// <summary>The volume group of a sound, each with a volume of its own in the settings.</summary>
public enum AudioGroup
{
    /// <summary>Everything else: surfaces, thuds, coupling, interface clicks, mission jingles.</summary>
    Effects,
    /// <summary>The truck's engine and turbo.</summary>
    Engine,
    /// <summary>Sound that adverts play.</summary>
    Adverts,
}
