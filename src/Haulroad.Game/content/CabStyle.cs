using Haulroad.Game.Content.Level;
using Haulroad.Platform;

namespace Haulroad.Game.Content;

public enum CabStyle
{
    /// <summary>Flat-fronted cab sitting over the engine.</summary>
    CabOver,
    /// <summary>Cab behind a bonnet.</summary>
    Conventional,
}
