using System.Numerics;
using System.Text.Json.Serialization;
using Lintora.Engine;

namespace Lintora.Game.Common;

/// <summary>Stored poses and the routine that puts a node into one.</summary>
public static class TransformExtension
{
    /// <summary>A stored pose in the parent's local space: node name, position, Euler rotation in degrees, scale.</summary>
    public sealed class TransformInfo
    {
        public string name = "";
        public Vector3 position;
        public Vector3 rotation;
        public Vector3 scale;

        /// <summary>An empty pose (no name, zero vectors).</summary>
        public TransformInfo() { }

        /// <summary>The local pose of a node, named like it.</summary>
        public static TransformInfo Of(Node node) => new()
        {
            name = node.Name,
            position = node.LocalPosition,
            rotation = node.LocalEulerAngles,
            scale = node.LocalScale,
        };

        /// <summary>The stored rotation as a quaternion.</summary>
        [JsonIgnore]
        public Quaternion Rotation => Rotations.Euler(rotation);
    }

    /// <summary>Applies a pose: rotation, then position, then scale; the pose's name is not used.</summary>
    public static void CopyTransform(this Node node, TransformInfo info)
    {
        node.LocalRotation = Rotations.Euler(info.rotation);
        node.LocalPosition = info.position;
        node.LocalScale = info.scale;
    }
}
