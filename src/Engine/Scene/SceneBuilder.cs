using System.Collections;

namespace KelvoChase.Engine.Scene;

/// <summary>A registered builder: one piece, or steps to spread over frames.</summary>
internal sealed record SceneBuilder(Action<GameScene>? Whole, Func<GameScene, IEnumerator>? Steps)
{
    /// <summary>Runs the whole builder at once, every step of a stepped one included.</summary>
    public void BuildWhole(GameScene scene)
    {
        if (Whole is not null)
        {
            Whole(scene);
            return;
        }

        IEnumerator steps = Steps!(scene);
        try
        {
            while (steps.MoveNext())
            {
            }
        }
        finally
        {
            (steps as IDisposable)?.Dispose();
        }
    }
}
