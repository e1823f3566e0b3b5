/// <summary>Statistics of one download, filled by the downloader.</summary>
public interface IAssetLoadingStats
{
    /// <summary>Seconds the download took, retries and pauses included.</summary>
    float DownloadTime { get; set; }
}
