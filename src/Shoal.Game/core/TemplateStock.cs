using Shoal.Platform;

namespace Shoal.Game;

/// <summary>
/// Copies of a template built ahead, when a level is built, for what a run makes again and
/// again (a shark refilling a slot, a coin a bitten swimmer drops), so the run itself builds
/// none. The copies wait, never woken, under a switched-off holder; one taken is hung where a
/// fresh copy would be made and wakes there, as the fresh copy would. When the stock is out a
/// copy is built as before.
/// </summary>
public sealed class TemplateStock
{
    private readonly Template template;
    private readonly string holderName;
    private readonly Stack<SceneObject> spares = new();
    private SceneObject? holder;

    public TemplateStock(Template template, string holderName)
    {
        this.template = template;
        this.holderName = holderName;
    }

    public Template Template => template;
    public int Count => spares.Count;

    /// <summary>Builds copies until <paramref name="count"/> wait, each handed to <paramref name="prepare"/> once built.</summary>
    public void Fill(int count, Action<SceneObject>? prepare = null)
    {
        if (holder == null || holder.IsDestroyPending)
        {
            spares.Clear();
            holder = new SceneObject(holderName);
            holder.SetActive(false);
        }
        while (spares.Count < count)
        {
            var copy = template.Instantiate(holder.Transform, worldPositionStays: false);
            prepare?.Invoke(copy);
            spares.Push(copy);
        }
    }

    /// <summary>A copy hung under <paramref name="parent"/> (its own local placement kept), from the stock or built now.</summary>
    public SceneObject Take(Transform parent)
    {
        while (spares.TryPop(out var spare))
        {
            if (spare.IsDestroyPending) continue;
            spare.Transform.SetParent(parent, worldPositionStays: false);
            return spare;
        }
        return template.Instantiate(parent, worldPositionStays: false);
    }

    /// <summary>Destroys the waiting copies with their holder.</summary>
    public void Clear()
    {
        if (holder != null) SceneObject.Destroy(holder);
        holder = null;
        spares.Clear();
    }
}
