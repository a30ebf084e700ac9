using SweetTrouble.Engine;

namespace SweetTrouble.Game;

/// <summary>Finding scene objects the way the level runtime needs: by name, inactive ones too.</summary>
public static class SceneLookup
{
    /// <summary>The first object of that name in the loaded scenes, active or not.</summary>
    public static SceneObject? Anywhere(Runtime rt, string name)
    {
        foreach (var o in rt.AllObjects()) if (o.Name == name && !o.IsDestroyed) return o;
        return null;
    }

    /// <summary>A descendant of <paramref name="root"/> by name, depth first, inactive ones too.</summary>
    public static SceneObject? Under(SceneObject? root, string name) => root?.Transform.FindDeep(name)?.Owner;

    /// <summary>The first label on the object or below it.</summary>
    public static Label? LabelOf(SceneObject? o) => o?.GetComponentInChildren<Label>(true);

    public static void SetText(SceneObject? o, string text)
    {
        var l = LabelOf(o);
        if (l != null) l.Text = text;
    }
}
