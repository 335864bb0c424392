using System.Net;
using System.Net.Http;

namespace KelvoChase.Game.Tests.Services;

/// <summary>An HTTP stack that answers leaderboard requests from the test and records every address asked.</summary>
internal sealed class FakeLeaderboardHttp : HttpMessageHandler
{
    private readonly object m_Lock = new();
    private readonly List<Uri> m_Asked = new();

    /// <summary>Answers a request; may throw, as a failing network does.</summary>
    public Func<Uri, HttpResponseMessage> Answer { get; set; } = static uri => Text(uri.AbsolutePath.Contains("/add/", StringComparison.Ordinal) ? "OK" : string.Empty);

    public List<Uri> Asked
    {
        get
        {
            lock (m_Lock)
                return new List<Uri>(m_Asked);
        }
    }

    public static HttpResponseMessage Text(string body, HttpStatusCode status = HttpStatusCode.OK) => new(status) { Content = new StringContent(body) };

    /// <summary>A list answer for list requests, "OK" for submissions.</summary>
    public void ListIs(string list) => Answer = uri => Text(uri.AbsolutePath.Contains("/pipe/", StringComparison.Ordinal) ? list : "OK");

    protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        lock (m_Lock)
            m_Asked.Add(request.RequestUri!);
        return Task.FromResult(Answer(request.RequestUri!));
    }
}
