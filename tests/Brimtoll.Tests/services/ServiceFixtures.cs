using Engine;

namespace Brimtoll.Tests.Services;

/// <summary>An advertising service whose readiness the test sets; it records every call and keeps each completion for the test to run.</summary>
public sealed class RecordingAdverts : IAdvertService
{
    public readonly List<(string Id, bool TestMode)> Initialised = new();
    public readonly List<(string? Placement, Action<AdShowResult>? Completed)> Shown = new();
    public readonly HashSet<string> Ready = new();

    public void Initialize(string applicationId, bool testMode) => Initialised.Add((applicationId, testMode));

    public bool IsReady(string? placement = null) => Ready.Contains(placement ?? "");

    public void Show(string? placement = null, Action<AdShowResult>? completed = null) => Shown.Add((placement, completed));
}

/// <summary>A review service that keeps each request's completion for the test to answer, and records launched flows.</summary>
public sealed class RecordingReview : IReviewService
{
    public readonly List<Action<ReviewRequestResult>> Requests = new();
    public readonly List<ReviewInfo> Launched = new();

    public void RequestReviewFlow(Action<ReviewRequestResult> completed) => Requests.Add(completed);

    public void LaunchReviewFlow(ReviewInfo info) => Launched.Add(info);
}

public sealed class RecordingLinks : ILinkOpener
{
    public readonly List<string> Opened = new();

    public bool Open(string address)
    {
        Opened.Add(address);
        return true;
    }
}

public static class RepoContent
{
    /// <summary>The repository's content folder.</summary>
    public static string Folder
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                string content = Path.Combine(dir.FullName, "content");
                if (File.Exists(Path.Combine(content, GameSettings.FileName)))
                    return content;
            }
            throw new InvalidOperationException("The repository's content folder was not found.");
        }
    }
}
