/*
 * Tests StreamingAssets, which reads files by name from one folder and must not reach outside it.
 * The test class is created anew for each case, so each one gets its own temporary folder with two
 * known files inside the root and one file beside it. Failures are expected in the returned
 * handle, never as exceptions. A name that is refused gives an error starting with "refused",
 * while a file that is not there gives one naming the file.
 */
namespace Talvero.Engine.Tests;

public sealed class StreamingAssetsTests : IDisposable
{
    readonly TestFolder _dir = new();
    readonly string _root;

    public StreamingAssetsTests()
    {
        // The root lies one level down in the temporary folder, so that there is a place outside
        // it that still belongs to the test and is deleted with it.
        _root = Path.Combine(_dir.Path, "StreamingAssets");
        Directory.CreateDirectory(Path.Combine(_root, "pics"));
        File.WriteAllBytes(Path.Combine(_root, "abcUserSplash.jpg"), [1, 2, 3, 4]);
        File.WriteAllBytes(Path.Combine(_root, "pics", "ConsentS1.jpg"), [9, 8]);
        // A file beside the folder that no name may reach.
        File.WriteAllText(Path.Combine(_dir.Path, "secret.txt"), "secret");
    }

    public void Dispose() => _dir.Dispose();

    static async Task<WebRequestHandle> Done(WebRequestHandle handle)
    {
        // The limit makes a read that never completes fail the test and not block the run.
        await handle.Completion.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.True(handle.IsDone);
        return handle;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_file_in_the_folder_is_read(bool background)
    {
        // The same results are required whether the file is read in the background or during the
        // call, so both modes share one test.
        var assets = new StreamingAssets(_root, background);
        var handle = await Done(assets.ReadFile("abcUserSplash.jpg"));
        Assert.Equal(WebRequestResult.Success, handle.Result);
        Assert.Equal([1, 2, 3, 4], handle.Bytes);
        Assert.Null(handle.Error);
    }

    [Theory]
    [InlineData("pics/ConsentS1.jpg")]
    [InlineData("pics\\ConsentS1.jpg")]
    public async Task A_file_in_a_subfolder_is_read(string name)
    {
        // Both slashes must lead to the same file on every system, although only Windows treats
        // the backslash as a separator by itself.
        var handle = await Done(new StreamingAssets(_root).ReadFile(name));
        Assert.Equal(WebRequestResult.Success, handle.Result);
        Assert.Equal([9, 8], handle.Bytes);
    }

    [Fact]
    public async Task A_missing_file_is_an_error_naming_the_file()
    {
        var handle = await Done(new StreamingAssets(_root).ReadFile("abcConsentS2.jpg"));
        // Local read failures use the same result value as a failed connection, so callers can
        // handle files and web requests alike.
        Assert.Equal(WebRequestResult.ConnectionError, handle.Result);
        Assert.Contains("abcConsentS2.jpg", handle.Error);
        Assert.Empty(handle.Bytes);
    }

    [Fact]
    public async Task A_missing_folder_is_an_error_not_an_exception()
    {
        // The root is not created here: the constructor has to accept a folder that does not exist
        // and leave the error to the read.
        var handle = await Done(new StreamingAssets(Path.Combine(_dir.Path, "nowhere")).ReadFile("UserSplash.jpg"));
        Assert.Equal(WebRequestResult.ConnectionError, handle.Result);
        Assert.Contains("UserSplash.jpg", handle.Error);
    }

    [Theory]
    [InlineData("../secret.txt")]
    [InlineData("..\\secret.txt")]
    [InlineData("pics/../../secret.txt")]
    [InlineData("pics\\..\\..\\secret.txt")]
    [InlineData("..")]
    [InlineData("./abcUserSplash.jpg")]
    [InlineData("/etc/passwd")]
    [InlineData("\\etc\\passwd")]
    [InlineData("C:\\Windows\\win.ini")]
    [InlineData("C:secret.txt")]
    [InlineData("//server/share/x")]
    [InlineData("pics//ConsentS1.jpg")]
    [InlineData("abc\0UserSplash.jpg")]
    [InlineData("")]
    public void Names_that_would_leave_the_folder_are_refused(string name)
    {
        // Names are judged by their form, not only by where they end up. "pics/../../secret.txt"
        // goes down one level and up two, and so reaches the file beside the root.
        // "./abcUserSplash.jpg" and "pics//ConsentS1.jpg" would stay inside but are refused as
        // well. Backslashes and drive letters must be refused on systems where they are ordinary
        // characters too.
        var assets = new StreamingAssets(_root, readInBackground: false);
        var handle = assets.ReadFile(name);
        Assert.True(handle.IsDone);
        Assert.Equal(WebRequestResult.ConnectionError, handle.Result);
        // The prefix proves that the name itself was turned down; a file that merely was not found
        // would give the same result value.
        Assert.StartsWith("refused", handle.Error);
        Assert.Empty(handle.Bytes);
        Assert.False(assets.TryResolve(name, out _, out _));
    }

    [Fact]
    public void The_absolute_path_of_the_root_itself_is_refused()
    {
        var assets = new StreamingAssets(_root, readInBackground: false);
        // This file exists and lies inside the root, yet an absolute path is not accepted as a
        // name.
        var handle = assets.ReadFile(Path.Combine(_root, "abcUserSplash.jpg"));
        Assert.Equal(WebRequestResult.ConnectionError, handle.Result);
    }

    [Fact]
    public void A_sibling_folder_sharing_the_roots_prefix_is_not_inside_it()
    {
        // Creates "StreamingAssetsEvil" next to "StreamingAssets". Its full path starts with the
        // root's text, so a prefix comparison without the closing separator would take it for a
        // subfolder.
        Directory.CreateDirectory(_root + "Evil");
        File.WriteAllText(Path.Combine(_root + "Evil", "x.jpg"), "x");
        var assets = new StreamingAssets(_root, readInBackground: false);
        // Shows that the resolver does accept a proper name from this root, so the refusal below
        // is not just a resolver that says no to everything.
        Assert.True(assets.TryResolve("abcUserSplash.jpg", out var full, out _));
        Assert.Equal(Path.Combine(_root, "abcUserSplash.jpg"), full);
        Assert.False(assets.TryResolve("../StreamingAssetsEvil/x.jpg", out _, out _));
    }
}
