/*
 * Sets up an engine, scene and canvas, and turns pointer changes into whole frames. Down, Move and
 * Up each set the pointer state and then tick once, so the widgets have reacted when the call
 * returns. To make two pointers change within the same frame, set them on Engine.Input directly
 * and call Frame once.
 */
using System.Numerics;
using Haulroad.Platform;

namespace Haulroad.Tests.Platform.UI;

/// <summary>A running scene with one canvas on a 1920 × 1080 screen and helpers to drive pointers.</summary>
internal sealed class UiFixture
{
    public const float Dt = 1f / 60f;

    public UiFixture(float width = 1920, float height = 1080)
    {
        (Engine, Scene) = TestEngine.Create();
        // The size is set before the first tick, so the opening layout already uses it.
        Engine.Input.ScreenSize = new Vector2(width, height);
        Canvas = Ui.CreateCanvas(Scene);
        Frame();
    }

    public Engine Engine { get; }

    public Scene Scene { get; }

    public Canvas Canvas { get; }

    public Transform Root => Canvas.Transform;

    public void Frame(int n = 1)
    {
        for (int i = 0; i < n; i++) Engine.Tick(Dt);
    }

    public void Seconds(float s) => Engine.RunSeconds(s, Dt);

    /// <summary>Screen position of a point given in normalised coordinates of the widget's rectangle (0.5, 0.5 = centre).</summary>
    public static Vector2 At(UiBehaviour w, float nx = 0.5f, float ny = 0.5f) =>
        w.RectTransform.ToScreen(w.RectTransform.Rect.PointAt(new Vector2(nx, ny)));

    public void Down(int id, Vector2 p)
    {
        Engine.Input.SetPointer(id, p, true);
        Frame();
    }

    /// <summary>
    /// Sends the same pressed state as Down, so a Move with an id that is not down acts as a press.
    /// </summary>
    public void Move(int id, Vector2 p)
    {
        Engine.Input.SetPointer(id, p, true);
        Frame();
    }

    public void Up(int id, Vector2 p)
    {
        Engine.Input.SetPointer(id, p, false);
        Frame();
    }

    public void Tap(int id, Vector2 p)
    {
        Down(id, p);
        Up(id, p);
    }
}
