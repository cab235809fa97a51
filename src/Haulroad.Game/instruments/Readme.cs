/*
 * Holds a document's icon, title and sections as plain data with no logic; strings and the list
 * start empty, while icon may be null.
 */
using System.Globalization;
using Haulroad.Platform;
using Haulroad.Platform.Vehicle;

namespace Haulroad.Game.Instruments;

/// <summary>A read-me data asset of the authoring tools.</summary>
public sealed class Readme
{
    public sealed class Section
    {
        public string heading = "", text = "", linkText = "", url = "";
    }

    public Texture2D? icon;
    public string title = "";
    public List<Section> sections = new();
    public bool loadedLayout;
}
