using System.Numerics;
using BrickVolley.Engine.Core;

namespace BrickVolley.Game.Play.Pools;

/// <summary>Takes a copy of a pooled template, switched on, and hands back the component the caller works with.</summary>
internal static class PoolUse
{
    public static T? Take<T>(GameObject? template, Vector3 position)
        where T : Component => TakeCopy(template, position)?.GetComponent<T>();

    /// <summary>Takes a short-lived effect and gives it back after <paramref name="life"/> seconds of game time.</summary>
    public static GameObject? Effect(GameObject? template, Vector3 position, float life)
    {
        var copy = TakeCopy(template, position);
        if (copy is not null)
        {
            PoolManager.Despawn(copy, life);
        }

        return copy;
    }

    private static GameObject? TakeCopy(GameObject? template, Vector3 position)
    {
        if (template is null)
        {
            return null;
        }

        var copy = PoolManager.Spawn(template, position, 0f);
        if (copy is { ActiveSelf: false })
        {
            copy.SetActive(true);
        }

        return copy;
    }
}
