using System.Numerics;
using Ward.Engine.Scene;
using Ward.Game.Core;

namespace Ward.Game.Presentation;

/// <summary>One camera mode: what the camera follows, from where, turned how, and how fast it glides there.</summary>
public sealed class CamSettings
{
    /// <summary>Label of the record, "&lt;mode&gt; Cam Settings"; written by the camera manager, not by designers.</summary>
    public string name = "";

    public CamTypes camType;

    /// <summary>The object the camera follows.</summary>
    public Transform? target;

    /// <summary>Added to the target's position to give the camera's goal position.</summary>
    public Vector3 offset;

    /// <summary>The goal rotation (Euler degrees) when <see cref="canRotate"/> is false.</summary>
    public Vector3 constantRotation;

    /// <summary>True: the goal rotation is the target's own rotation.</summary>
    public bool canRotate;

    /// <summary>Share of the remaining way covered per second; 0 keeps the speed of the previous mode.</summary>
    public float smoothSpeed;

    /// <summary>The label a record of <paramref name="type"/> carries.</summary>
    public static string NameOf(CamTypes type) => type + " Cam Settings";
}
