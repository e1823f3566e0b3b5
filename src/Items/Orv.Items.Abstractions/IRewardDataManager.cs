namespace Orv.Items.Abstractions;

/// <summary>Descriptions of rewards by type key and id.</summary>
public interface IRewardDataManager
{
    string GetAssetId(int id, string type);
    string GetLabel(int id, string type);
    string GetNameLocale(int id, string type);
    string GetDescriptionLocale(int id, string type);
}
