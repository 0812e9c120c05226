/*
 * Creates a copy of a template on each Spawn, and retires one in Despawn by switching it off,
 * without destroying it here.
 */
using System.Numerics;
using BrickVolley.Engine.Core;

namespace BrickVolley.Game.Play;

/// <summary>Registry of pools by template.</summary>
public sealed class PoolManager : Component
{
    public static GameObject? Spawn(GameObject template, Vector3 position, float rotation) =>
        GameObject.Instantiate(template, position, rotation);

    public static void Despawn(GameObject instance, float time)
    {
        _ = time;
        instance.SetActive(false);
    }
}
