using System.Numerics;
using Talvero.Engine;

namespace Talvero.Bench;

/// <summary>Pieces of the busy scene that need physics and tweens.</summary>
static class BenchExtras
{
    sealed class Starter : Component
    {
        public Action<Spinner>? Action;
        protected override void Start()
        {
            var s = Object.GetComponent<Spinner>();
            if (s != null) Action?.Invoke(s);
        }
    }

    public static void StartLater(Spinner s, Action<Spinner> action) =>
        s.Object.AddComponent<Starter>().Action = action;

    public static void AddCollider(SceneObject o, int i)
    {
    }

    public static void AddTween(SceneObject o, int i)
    {
    }
}
