namespace Shoal.Game;

/// <summary>The shark shop catalogue; one default shop state per shark.</summary>
public class SharkShopData
{
    public List<SharksShopSaveingINFO> sharksShopSaveingINFO = new();
}
