using Broadside.Engine;

namespace Broadside.Game.DevTools;

/// <summary>An object template and how many of it a level wants.</summary>
public class TemplateCollectionItem
{
    public SceneObject? template;
    public int count = 1;

    public TemplateCollectionItem() { }

    public TemplateCollectionItem(TemplateCollectionItem other)
    {
        template = other.template;
        count = other.count;
    }
}

/// <summary>A list of templates with counts.</summary>
public class SimpleCollection : DataAsset
{
    public List<TemplateCollectionItem> collection = new();
}

/// <summary>Land and sea-bottom templates of a level with their ground material; read by nothing yet.</summary>
public class CollectionTemplates_LM : DataAsset
{
    public string terrainMaterial = "";
    public List<TemplateCollectionItem> land = new();
    public List<TemplateCollectionItem> bottom = new();
}

public static class TemplateCollectionExtensions
{
    /// <summary>Appends a copy of the item; gives the list back.</summary>
    public static List<TemplateCollectionItem> Add_TCI(this List<TemplateCollectionItem> list, TemplateCollectionItem item)
    {
        list.Add(new TemplateCollectionItem(item));
        return list;
    }

    /// <summary>Appends a copy of every item of the other list, in order; gives the list back.</summary>
    public static List<TemplateCollectionItem> AddRange_TCI(this List<TemplateCollectionItem> list, IEnumerable<TemplateCollectionItem> other)
    {
        foreach (var item in other.ToList()) list.Add(new TemplateCollectionItem(item));
        return list;
    }
}
