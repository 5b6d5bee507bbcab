/*
 * Finds packs by exact, case-sensitive id in list order; the first wins among duplicates.
 */
namespace TambleChef.Game.Shop;

/// <summary>The pack catalogue "iap_packs".</summary>
public sealed class Packs
{
    public List<Pack> packs = new();

    public Pack? GetPackById(string id) => packs.FirstOrDefault(p => p is not null && string.Equals(p.id, id, StringComparison.Ordinal));

    /// <summary>
    /// An unknown id gives 0 rather than failing.
    /// </summary>
    public float GetPackPrice(string id) => GetPackById(id)?.price ?? 0f;

    public float GetPackLifeTime(string id) => GetPackById(id)?.lifeTime ?? 0f;
}
