using System.Net;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;
using Service.Content;

namespace Service.Tests;

/// <summary>The served content files (catalogue, popup feed) when an edit leaves them unusable, and their first writing.</summary>
public class ContentFileTests
{
    private static readonly DateTime Epoch = new(2030, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    public static TheoryData<string, string> BadFiles()
    {
        var rows = new TheoryData<string, string>();
        foreach (string file in new[] { ContentStore.CatalogueFileName, ContentStore.FeedFileName })
        {
            foreach (string bad in new[] { "not json", "truncated", "empty", "array", "null", "lone surrogate url" })
                rows.Add(file, bad);
        }
        rows.Add(ContentStore.FeedFileName, "popups not a list");
        return rows;
    }

    private static string Spoil(string good, string how) => how switch
    {
        "not json" => "this is not { json",
        "truncated" => good[..(good.Length / 2)],
        "empty" => "",
        "array" => "[" + good + "]",
        "null" => "null",
        "lone surrogate url" => "{\"dateModified\":\"x\",\"popups\":[{\"mainBg\":{\"url\":\"/\\ud800.png\"}}],\"common\":{\"url\":\"/\\ud800\"}}",
        "popups not a list" => "{\"dateModified\":\"2030-01-01 00:00:00\",\"popups\":{}}",
        _ => throw new ArgumentException(how),
    };

    /// <summary>Writes the file with a write time of its own, so the service sees each version as a change.</summary>
    private static void Write(string path, string text, int version)
    {
        File.WriteAllText(path, text);
        File.SetLastWriteTimeUtc(path, Epoch.AddMinutes(version));
    }

    private static async Task<(HttpStatusCode status, string body)> FetchAsync(LoggedService service, string file)
    {
        using var response = file == ContentStore.CatalogueFileName
            ? await service.Http.GetAsync(service.BaseUrl + ServiceHost.CatalogueRoute)
            : await service.Http.PostAsync(service.BaseUrl + "/api.php?op=load_popups",
                new FormUrlEncodedContent([new("jwt", ServiceFixture.SignFeed("0"))]));
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public async Task An_unusable_content_file_is_logged_once_and_the_last_good_copy_served(string file, string how)
    {
        await using var service = await LoggedService.StartAsync();
        string path = Path.Combine(service.Service.Content.Folder, file);
        string good = await File.ReadAllTextAsync(path);
        var errors = () => service.Log.Lines.Where(l => l.Level >= LogLevel.Warning).ToList();

        // Unusable before any good copy was read: an error status with a body the client reads as a failure.
        Write(path, Spoil(good, how), 1);
        for (int i = 0; i < 2; i++)
        {
            var (status, body) = await FetchAsync(service, file);
            Assert.Equal(HttpStatusCode.ServiceUnavailable, status);
            var reply = JsonNode.Parse(ServiceFixture.FeedClientRewrite(body))!;
            if (file == ContentStore.FeedFileName)
                Assert.Equal(0, (int)reply["data"]!["result"]!);
        }
        var first = Assert.Single(errors());
        Assert.Contains(path, first.Message);
        Assert.Null(first.Exception);

        // Mended: served again. Spoiled again: the last good copy, and one more line for the new bad version.
        Write(path, good, 2);
        var (goodStatus, goodBody) = await FetchAsync(service, file);
        Assert.Equal(HttpStatusCode.OK, goodStatus);
        Write(path, Spoil(good, how), 3);
        for (int i = 0; i < 3; i++)
        {
            var (status, body) = await FetchAsync(service, file);
            Assert.Equal(HttpStatusCode.OK, status);
            Assert.Equal(goodBody, body);
        }
        Assert.Equal(2, errors().Count);
        Assert.DoesNotContain('\n', errors()[1].Message);
    }

    [Fact]
    public async Task Demo_content_appears_only_as_complete_files()
    {
        string folder = Directory.CreateTempSubdirectory("service-seed-test-").FullName;
        try
        {
            var content = new ContentStore(folder);
            var events = new List<(WatcherChangeTypes kind, string name)>();
            var bothInPlace = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            string[] finals = [ContentStore.CatalogueFileName, ContentStore.FeedFileName];
            using var watcher = new FileSystemWatcher(folder) { InternalBufferSize = 64 * 1024 };
            void Seen(WatcherChangeTypes kind, string? name)
            {
                lock (events)
                {
                    events.Add((kind, name ?? ""));
                    if (finals.All(f => events.Any(e => e.name == f)))
                        bothInPlace.TrySetResult();
                }
            }
            watcher.Created += (_, e) => Seen(e.ChangeType, e.Name);
            watcher.Changed += (_, e) => Seen(e.ChangeType, e.Name);
            watcher.Renamed += (_, e) => Seen(e.ChangeType, e.Name);
            watcher.EnableRaisingEvents = true;

            content.SeedDemo();
            await HangGuard.Within(bothInPlace.Task, "both data files in the folder", () =>
            {
                lock (events)
                    return "seen: " + string.Join(", ", events.Select(e => e.kind + " " + e.name));
            });

            // Each data file came into being by a rename of a complete temporary file, never by writing in place.
            lock (events)
            {
                foreach (string name in finals)
                    Assert.Equal(WatcherChangeTypes.Renamed, events.First(e => e.name == name).kind);
            }
            Assert.Empty(Directory.EnumerateFiles(folder, "*.tmp", SearchOption.AllDirectories));
            foreach (string name in finals)
                Assert.NotNull(JsonNode.Parse(await File.ReadAllTextAsync(Path.Combine(folder, name))));

            // A data file that is already there is the operator's and stays as it is.
            await File.WriteAllTextAsync(Path.Combine(folder, ContentStore.FeedFileName), "{\"popups\":[]}");
            new ContentStore(folder).SeedDemo();
            Assert.Equal("{\"popups\":[]}", await File.ReadAllTextAsync(Path.Combine(folder, ContentStore.FeedFileName)));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
