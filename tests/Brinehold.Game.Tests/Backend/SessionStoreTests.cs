/*
 * Checks how the signed-in session and the guest credentials are kept in encrypted files,
 * reloaded, cleared and announced. Both stores are static, so the constructor subscribes counters
 * to their Changed events and the tests compare the counts after each step. Tests that need a
 * damaged or unusual file write it first, mostly through Write, and then call Load to see what is
 * kept, repaired or deleted.
 */
using Brinehold.Backend;
using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.Protocol;

namespace Brinehold.Game.Tests.Backend;

public sealed class SessionStoreTests : IDisposable
{
    private readonly BackendTestEnvironment _env = new();
    private int _sessionChanges;
    private int _guestChanges;

    public SessionStoreTests()
    {
        // The environment is built by a field initialiser before this runs, so changes made during
        // its set-up are not counted.
        BackendSession.Changed += () => _sessionChanges++;
        GuestSession.Changed += () => _guestChanges++;
    }

    public void Dispose() => _env.Dispose();

    /// <summary>
    /// The domain is a parameter so that a test can encrypt text for one store and place it in the
    /// other's file, which that store must then refuse.
    /// </summary>
    private static void Write(string path, string json, string domain) => File.WriteAllText(path, SecureLocalStore.Encrypt(json, domain));

    [Fact]
    public void TokensSurviveARestartAndEachChangeIsAnnouncedOnce()
    {
        // A token with dots: no run of the file's Base64 can spell it by chance.
        BackendTestEnvironment.SignIn("access.token.one", "r1", "p1");
        Assert.Equal(1, _sessionChanges);
        Assert.True(BackendSession.IsLoggedIn);
        Assert.DoesNotContain("access.token.one", File.ReadAllText(BackendSession.PathFile)); // encrypted

        BackendSession.Clear();
        BackendTestEnvironment.SignIn("a2", "r2", "p2");
        // One for the first sign-in, one for Clear and one for the second sign-in.
        Assert.Equal(3, _sessionChanges);
        BackendSession.Load();
        Assert.Equal(3, _sessionChanges); // loading announces nothing
        Assert.Equal(("a2", "r2", "p2", "bearer"), (BackendSession.AccessToken, BackendSession.RefreshToken, BackendSession.PlayerId, BackendSession.TokenType));

        BackendSession.Clear();
        Assert.False(BackendSession.IsLoggedIn);
        Assert.False(File.Exists(BackendSession.PathFile));
        Assert.Equal(4, _sessionChanges);
    }

    [Fact]
    public void AnEmptyTokenTypeIsStoredAsBearer()
    {
        BackendSession.ApplyTokens(new TokenPairDto { AccessToken = "a", TokenType = "" });
        Assert.Equal("bearer", BackendSession.TokenType);
        Assert.Throws<ArgumentNullException>(() => BackendSession.ApplyTokens(null!));
    }

    /// <summary>
    /// The file decodes properly, so it stays and its refresh token is loaded; the empty access
    /// token alone makes the session signed out. The empty token type is read as "bearer".
    /// </summary>
    [Fact]
    public void ASessionFileWithAnEmptyAccessTokenLoadsSignedOutAndIsKept()
    {
        Write(BackendSession.PathFile, "{\"AccessToken\":\"\",\"RefreshToken\":\"r\",\"PlayerId\":\"p\",\"TokenType\":\"\"}", SecureLocalStore.SessionDomain);
        BackendSession.Load();
        Assert.False(BackendSession.IsLoggedIn);
        Assert.Equal("r", BackendSession.RefreshToken);
        Assert.Equal("bearer", BackendSession.TokenType);
        Assert.True(File.Exists(BackendSession.PathFile));
    }

    /// <summary>
    /// The three kinds fail at different stages: text that is not encrypted at all, text encrypted
    /// for the guest domain, and text that decrypts but holds a JSON array instead of an object.
    /// </summary>
    [Theory]
    [InlineData("not an envelope")]
    [InlineData("wrong-domain")]
    [InlineData("not-json")]
    public void AnUndecodableSessionFileIsDeletedWithItsTemporaryFile(string kind)
    {
        var path = BackendSession.PathFile;
        switch (kind)
        {
            case "not an envelope": File.WriteAllText(path, "garbage"); break;
            case "wrong-domain": Write(path, "{\"AccessToken\":\"a\"}", SecureLocalStore.GuestDomain); break;
            default: Write(path, "[1,2]", SecureLocalStore.SessionDomain); break;
        }
        // A leftover temporary file must go as well, so that no part of the refused session stays
        // on disk.
        File.WriteAllText(path + ".tmp", "half-written");
        BackendSession.Load();
        Assert.False(BackendSession.IsLoggedIn);
        Assert.False(File.Exists(path));
        Assert.False(File.Exists(path + ".tmp"));
        // Dropping a bad file while loading is silent: listeners hear nothing.
        Assert.Equal(0, _sessionChanges);
    }

    /// <summary>
    /// A guest is usable only with both id and secret, so a file lacking either is deleted, unlike
    /// a session file with an empty access token.
    /// </summary>
    [Theory]
    [InlineData("{\"GuestId\":\"g\",\"Secret\":\"\",\"Name\":\"n\"}")]
    [InlineData("{\"GuestId\":\"\",\"Secret\":\"s\"}")]
    public void AGuestFileWithoutIdOrSecretIsDeleted(string json)
    {
        Write(GuestSession.PathFile, json, SecureLocalStore.GuestDomain);
        GuestSession.Load();
        Assert.False(GuestSession.HasCredentials);
        Assert.False(File.Exists(GuestSession.PathFile));
    }

    [Fact]
    public void AStoredGuestLoadsAgain()
    {
        BackendTestEnvironment.StoreGuest("g-7", "s-7", "ملوان");
        // The id does not match, so memory and file stay as they are and no change is announced.
        // Load then reads the stored guest silently, which leaves the count at 1.
        GuestSession.ClearIf("other");
        GuestSession.Load();
        Assert.Equal(("g-7", "s-7", "ملوان"), (GuestSession.GuestId, GuestSession.Secret, GuestSession.Name));
        Assert.Equal(1, _guestChanges);
    }

    /// <summary>
    /// The comparison is exact: a different case or a trailing space makes another id, and that
    /// guest is left alone.
    /// </summary>
    [Theory]
    [InlineData("g-7", true)]
    [InlineData("G-7", false)]
    [InlineData("g-7 ", false)]
    [InlineData("g-8", false)]
    public void ClearIfForgetsOnlyTheSameGuest(string id, bool cleared)
    {
        BackendTestEnvironment.StoreGuest("g-7", "s-7");
        GuestSession.ClearIf(id);
        Assert.Equal(!cleared, GuestSession.HasCredentials);
        Assert.Equal(!cleared, File.Exists(GuestSession.PathFile));
        // Storing the guest counts once, and a successful clear adds the second; a refused clear
        // adds nothing.
        Assert.Equal(cleared ? 2 : 1, _guestChanges);
    }

    /// <summary>
    /// Files already on disk are found again only while these names stay the same.
    /// </summary>
    [Fact]
    public void TheFilesLiveInTheDataFolder()
    {
        Assert.Equal(Path.Combine(DataFolder.Path, "brinehold_session.dat"), BackendSession.StoragePath);
        Assert.Equal(Path.Combine(DataFolder.Path, "brinehold_guest.dat"), GuestSession.PathFile);
    }
}
