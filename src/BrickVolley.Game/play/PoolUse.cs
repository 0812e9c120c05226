using System.Numerics;
using BrickVolley.Engine.Core;

namespace BrickVolley.Game.Play;

/// <summary>Takes a copy of a pooled template, switched on, and hands back the component the caller works with.</summary>
internal static class PoolUse
{
    public static T? Take<T>(GameObject? template, Vector3 position)
        where T : Component
    {
        if (template is null)
        {
            return null;
        }

        var copy = PoolManager.Spawn(template, position, 0f);
        if (copy is null)
        {
            return null;
        }

        if (!copy.ActiveSelf)
        {
            copy.SetActive(true);
        }

        return copy.GetComponent<T>();
    }

    /// <summary>Takes a short-lived effect and gives it back after <paramref name="life"/> seconds of game time.</summary>
    public static GameObject? Effect(GameObject? template, Vector3 position, float life)
    {
        if (template is null)
        {
            return null;
        }

        var copy = PoolManager.Spawn(template, position, 0f);
        if (copy is null)
        {
            return null;
        }

        if (!copy.ActiveSelf)
        {
            copy.SetActive(true);
        }

        PoolManager.Despawn(copy, life);
        return copy;
    }
}
