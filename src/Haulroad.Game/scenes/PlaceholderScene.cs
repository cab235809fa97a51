using System.Numerics;
using Haulroad.Platform;

namespace Haulroad.Game.Scenes;

/// <summary>A minimal start scene until the main menu exists: one object that turns and reports its angle.</summary>
public static class PlaceholderScene
{
    public static void Build(Scene scene)
    {
        var spinner = scene.CreateObject("Spinner", new Vector3(0, 1, 0));
        spinner.AddComponent<Spinner>();
    }

    private sealed class Spinner : Component
    {
        public override void Start() =>
            Engine.State.Provide("spinnerYaw", this, () => Math.Round(Transform.EulerAngles.Y, 3));

        public override void FixedUpdate() => Transform.Rotate(new Vector3(0, 30f * Time.DeltaTime, 0));

        public override void Update()
        {
            // Keys held through a script nudge the spinner, so a replay changes the dump.
            if (Engine.Input.GetKey(Key.D)) Transform.Translate(new Vector3(Time.DeltaTime, 0, 0), true);
            if (Engine.Input.GetKey(Key.A)) Transform.Translate(new Vector3(-Time.DeltaTime, 0, 0), true);
            Engine.State.Set("spinnerX", Math.Round(Transform.Position.X, 4));
        }
    }
}
