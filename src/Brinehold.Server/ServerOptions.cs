using Brinehold.Protocol;

namespace Brinehold.Server;

/// <summary>How the server runs. Development is the default: the development code sender and a generated key when none is set.</summary>
public sealed class ServerOptions
{
    public bool Production { get; set; }
    /// <summary>The 32-byte request-signing key (BRINEHOLD_SIGNING_KEY).</summary>
    public byte[] SigningKey { get; set; } = [];
    /// <summary>"sqlite" (default) or "postgres".</summary>
    public string Database { get; set; } = "sqlite";
    /// <summary>The PostgreSQL connection string; for SQLite the file lives in <see cref="DataFolder"/>.</summary>
    public string ConnectionString { get; set; } = "";
    public string DataFolder { get; set; } = "";
    /// <summary>"development" logs codes and answers them as debug_code; production needs a real sender.</summary>
    public string CodeSender { get; set; } = "development";
    /// <summary>The address players reach the server at; production requires https.</summary>
    public string PublicUrl { get; set; } = "";

    public TimeSpan SignatureWindow { get; set; } = TimeSpan.FromMinutes(5);
    public int MaxBodyBytes { get; set; } = 256 * 1024;
    public TimeSpan AccessTokenLifetime { get; set; } = TimeSpan.FromMinutes(15);
    public TimeSpan RefreshTokenLifetime { get; set; } = TimeSpan.FromDays(60);
    public TimeSpan CodeLifetime { get; set; } = TimeSpan.FromMinutes(5);
    public int CodeTries { get; set; } = 5;
    public int CodesPerWindow { get; set; } = 5;
    public TimeSpan CodeWindow { get; set; } = TimeSpan.FromMinutes(15);
    public TimeSpan ChallengeLifetime { get; set; } = TimeSpan.FromMinutes(3);
    public TimeSpan NameChangeCooldown { get; set; } = TimeSpan.FromHours(24);
    public int HeartbeatSeconds { get; set; } = 60;
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>Reads the configuration (appsettings, environment "Brinehold__…", command line "--Brinehold:…").</summary>
    public static ServerOptions From(IConfiguration configuration)
    {
        var section = configuration.GetSection("Brinehold");
        var options = new ServerOptions
        {
            Production = string.Equals(section["Mode"], "production", StringComparison.OrdinalIgnoreCase),
            Database = section["Database"] ?? "sqlite",
            ConnectionString = section["ConnectionString"] ?? "",
            DataFolder = section["DataFolder"] ?? Path.Combine(AppContext.BaseDirectory, "data"),
            CodeSender = section["CodeSender"] ?? "development",
            PublicUrl = section["PublicUrl"] ?? "",
        };
        var key = Environment.GetEnvironmentVariable(RequestSignature.KeyEnvironmentVariable) ?? section["SigningKey"];
        if (!string.IsNullOrWhiteSpace(key))
        {
            if (!RequestSignature.TryParseKey(key, out var bytes))
                throw new InvalidOperationException(RequestSignature.KeyEnvironmentVariable + " must be 64 hexadecimal digits.");
            options.SigningKey = bytes;
        }
        return options;
    }

    /// <summary>Refuses settings that must not go live; fills in the development key.</summary>
    public void Validate(ILogger logger)
    {
        if (Production)
        {
            if (SigningKey.Length != RequestSignature.KeyLength) throw new InvalidOperationException("Production needs " + RequestSignature.KeyEnvironmentVariable + ".");
            if (string.Equals(CodeSender, "development", StringComparison.OrdinalIgnoreCase))
                throw new InvalidOperationException("Production needs a real code sender (Brinehold:CodeSender); this build has none besides the development one.");
            if (!PublicUrl.StartsWith("https://", StringComparison.OrdinalIgnoreCase))
                throw new InvalidOperationException("Production runs behind HTTPS: set Brinehold:PublicUrl to its https address.");
        }
        else if (SigningKey.Length == 0)
        {
            SigningKey = System.Security.Cryptography.RandomNumberGenerator.GetBytes(RequestSignature.KeyLength);
            // Printed once so a developer can hand it to the game; development mode only.
            logger.LogWarning("No {Variable} set; this run signs with a generated development key: {Key}",
                RequestSignature.KeyEnvironmentVariable, RequestSignature.ToHex(SigningKey));
        }
    }
}
