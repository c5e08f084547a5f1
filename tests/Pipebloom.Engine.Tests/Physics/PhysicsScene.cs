using System.Numerics;
using Pipebloom.Engine.Core;
using Pipebloom.Engine.Hosting;
using Pipebloom.Engine.Physics;
using Pipebloom.Engine.Scenes;

namespace Pipebloom.Engine.Tests.Physics;

/// <summary>Boots a headless host on a one-scene build list and places boxes the way level builders do.</summary>
internal static class PhysicsScene
{
    public const string Name = "rays";

    public static HeadlessHost Boot(Action<SceneBuildContext> build)
    {
        var host = new HeadlessHost(scenes => scenes.Add(Name, build)).Boot(Name);
        host.Step();
        return host;
    }

    public static BoxCollider Box(
        this GameEngine engine,
        string name,
        Vector3 position,
        Vector3? size = null,
        GameObject? parent = null,
        int layer = Layers.Default,
        bool trigger = false)
    {
        var go = engine.CreateObject(name, parent);
        go.Layer = layer;
        go.Transform.LocalPosition = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size ?? Vector3.One;
        box.IsTrigger = trigger;
        return box;
    }

    public static BoxCollider Box(this SceneBuildContext scene, string name, Vector3 position, Vector3? size = null, GameObject? parent = null, int layer = Layers.Default, bool trigger = false) =>
        scene.Engine.Box(name, position, size, parent, layer, trigger);

    public static Quaternion Turn(Vector3 axis, float degrees) => Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathF.PI / 180f);

    /// <summary>Casts the ray and checks the object it meets first (null for none) and, if any, how far along.</summary>
    public static void AssertFirstHit(this HeadlessHost host, Vector3 origin, Vector3 direction, string? expected, float distance, float maxDistance = float.PositiveInfinity)
    {
        var met = host.Engine.Physics.Raycast(origin, direction, out var hit, maxDistance);

        Assert.Equal(expected, met ? hit.GameObject.Name : null);
        if (met)
        {
            Assert.Equal(distance, hit.Distance, 1e-4f);
        }
    }

    /// <summary>The name of the object the ray meets first, or null.</summary>
    public static string? FirstHit(this HeadlessHost host, Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastMask) =>
        host.Engine.Physics.Raycast(origin, direction, out var hit, maxDistance, layerMask) ? hit.GameObject.Name : null;
}
