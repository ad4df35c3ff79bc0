using System.Numerics;
using Pebble;

namespace Quillo.Bench;

/// <summary>A scene of N active objects, each with a component that does a little per-frame and per-step work.</summary>
internal static class BusyScene
{
    public static App Boot(int objects)
    {
        var scenes = new CodeSceneSource();
        var info = scenes.Add("Busy", () =>
        {
            var roots = new List<GameObject>();
            for (var i = 0; i < objects; i++)
            {
                var go = new GameObject("Mover" + i) { Tag = i % 10 == 0 ? "Finish" : GameObject.Untagged };
                go.Transform.Position = new Vector3(i % 20, i / 20, 0);
                go.AddComponent<Mover>().Speed = 1f + i % 7;
                roots.Add(go);
            }
            return roots;
        });
        var app = new App(new AppOptions
        {
            Resources = new ResourceStore(AppContext.BaseDirectory),
            Scenes = scenes,
            Log = new GameLog { EchoToConsole = false },
            // A fixed seed: every run of a benchmark measures the same game.
            RandomSeed = 20261223,
        });
        UiSystem.Of(app);   // the UI pass runs every frame of the real game too
        app.LoadSceneNow(info);
        return app;
    }

    /// <summary>Swings sideways each frame and spins each fixed step, like the game's obstacles.</summary>
    internal sealed class Mover : Component
    {
        public float Speed = 1f;
        private Vector3 _start;

        protected internal override void OnStart() => _start = Transform.Position;

        protected internal override void OnUpdate()
        {
            var p = Transform.Position;
            Transform.Position = p with { X = _start.X + MathF.Sin(Time.Clock * Speed) };
        }

        protected internal override void OnFixedUpdate() => Transform.Rotate(Speed);
    }
}
