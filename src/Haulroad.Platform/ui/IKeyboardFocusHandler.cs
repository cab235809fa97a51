using System.Numerics;

namespace Haulroad.Platform.UI;

/// <summary>A widget that takes the keyboard when pressed (text fields).</summary>
public interface IKeyboardFocusHandler
{
    void OnFocus();

    void OnBlur();

    /// <summary>Called each frame while focused, with that frame's typed characters and keys.</summary>
    void OnKeyboard(InputState input);
}
