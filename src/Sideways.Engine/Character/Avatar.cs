namespace Sideways.Engine;

/// <summary>
/// A skeleton description: which transform of a character body plays which bone. Bodies that share
/// an animation set each bring their own, as their bones are named and nested differently.
/// </summary>
[Serializable]
public sealed class Avatar
{
    public string name = "";
    /// <summary>Bone names ("Hips", "Head", "RightHand"...) and each bone's path below the body's root.</summary>
    public List<AvatarBone> bones = new();

    public Avatar() { }
    public Avatar(string name) { this.name = name ?? ""; }

    public Avatar Map(string bone, string path)
    {
        bones.Add(new AvatarBone { bone = bone, path = path });
        return this;
    }

    /// <summary>The body's transform that plays <paramref name="bone"/>, or null when this description has none.</summary>
    public Transform FindBone(Transform root, string bone)
    {
        if (root == null) return null;
        for (int i = 0; i < bones.Count; i++)
        {
            if (bones[i].bone != bone) continue;
            var p = bones[i].path;
            return string.IsNullOrEmpty(p) ? root : root.Find(p) ?? root.FindDeep(p);
        }
        return null;
    }

    /// <summary>Whether every bone named here exists below <paramref name="root"/>.</summary>
    public bool Fits(Transform root)
    {
        for (int i = 0; i < bones.Count; i++)
            if (FindBone(root, bones[i].bone) == null) return false;
        return root != null;
    }

    public override string ToString() => name;
}

[Serializable]
public struct AvatarBone
{
    public string bone;
    public string path;
}
