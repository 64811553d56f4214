/*
 * Assembles the web server in a fixed order: settings, services, store migration, middleware,
 * routes. Build returns null when the settings or the store fail, so nothing listens on a
 * half-ready server. Requests pass the exception handler, the status pages, the ApiError
 * translation and the request gate before reaching a route, and errors travel back through the
 * same layers. CreateStore picks the database, and WriteUnhandled answers what the inner layers
 * did not catch.
 */
using System.Text.Json;
using Brinehold.Server.Http;
using Brinehold.Server.Storage;

namespace Brinehold.Server;

/// <summary>Builds the game server: options, the store, the request gate, the error envelope and every route.</summary>
public static class ServerApp
{
    public const string DefaultUrl = "http://127.0.0.1:5080";

    /// <summary>The server ready to run, or null (with the reason on standard error) when its settings are refused.</summary>
    public static WebApplication? Build(string[] args, Action<ServerOptions>? configure = null)
    {
        var builder = WebApplication.CreateSlimBuilder(args);
        // The default applies only if neither setting names an address, so a configured one is
        // kept.
        if (string.IsNullOrEmpty(builder.Configuration["urls"]) && string.IsNullOrEmpty(builder.Configuration["http_ports"]))
            builder.WebHost.UseUrls(DefaultUrl);
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        builder.Logging.AddFilter("Microsoft.Hosting.Lifetime", LogLevel.Information);

        ServerOptions options;
        try
        {
            options = ServerOptions.From(builder.Configuration);
            // Runs after the configuration is read, so the caller's changes win; an
            // InvalidOperationException from it is reported like a bad setting.
            configure?.Invoke(options);
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine("Brinehold.Server: " + e.Message);
            return null;
        }
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            // Above the server's own limit, so a body that is somewhat too large is read off and answered 413 on a live connection.
            k.Limits.MaxRequestBodySize = Math.Max(2 * 1024 * 1024, options.MaxBodyBytes * 4L);
        });
        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton<NonceCache>();
        // The factory runs when the store is first resolved, which is the Migrate call below; a
        // missing connection string is therefore caught there.
        builder.Services.AddSingleton<IGameStore>(_ => CreateStore(options));
        builder.Services.AddSingleton<ICodeSender, DevelopmentCodeSender>();
        builder.Services.AddSingleton<GameService>();

        var app = builder.Build();
        try
        {
            // Needs the built app for its logger. Validation and migration both finish before a
            // request can be served.
            options.Validate(app.Logger);
            app.Services.GetRequiredService<IGameStore>().Migrate();
        }
        catch (Exception e) when (e is InvalidOperationException or System.Data.Common.DbException or IOException)
        {
            Console.Error.WriteLine("Brinehold.Server: " + e.Message);
            return null;
        }

        app.UseExceptionHandler(new ExceptionHandlerOptions { ExceptionHandler = WriteUnhandled, AllowStatusCode404Response = true });
        // Fills in the envelope for error statuses that were set without a body, such as an
        // unmatched route.
        app.UseStatusCodePages(async context =>
        {
            var (code, message) = ApiError.ForStatus(context.HttpContext.Response.StatusCode);
            await ApiError.Write(context.HttpContext, context.HttpContext.Response.StatusCode, code, message);
        });
        // Sits inside the exception handler, so expected refusals are answered here and not logged
        // as failures. It must stay ahead of the gate and routes to catch what they throw.
        app.Use(async (context, next) =>
        {
            try
            {
                await next(context);
            }
            catch (ApiError e)
            {
                await ApiError.Write(context, e.Status, e.Code, e.Message);
            }
            catch (BadHttpRequestException e)
            {
                var (code, message) = ApiError.ForStatus(e.StatusCode);
                await ApiError.Write(context, e.StatusCode, code, message);
            }
        });
        app.UseMiddleware<RequestGate>();
        Endpoints.Map(app);
        return app;
    }

    private static IGameStore CreateStore(ServerOptions options)
    {
        // Any value other than "postgres", in whatever letter case, selects SQLite, whose folder
        // is created first if needed.
        if (string.Equals(options.Database, "postgres", StringComparison.OrdinalIgnoreCase))
        {
            if (options.ConnectionString.Length == 0) throw new InvalidOperationException("Brinehold:ConnectionString is needed for PostgreSQL.");
            return new PostgresGameStore(options.ConnectionString);
        }
        Directory.CreateDirectory(options.DataFolder);
        return new SqliteGameStore(Path.Combine(options.DataFolder, "brinehold-server.db"));
    }

    private static async Task WriteUnhandled(HttpContext context)
    {
        var failure = context.Features.Get<Microsoft.AspNetCore.Diagnostics.IExceptionHandlerFeature>()?.Error;
        // Unreadable JSON is the client's error, so it gets a 400 and no error log entry.
        if (failure is JsonException)
        {
            await ApiError.Write(context, 400, "BAD_REQUEST", "The request is malformed.");
            return;
        }
        // The details go to the log, while the client sees a general message.
        context.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger("Brinehold.Server")
            .LogError(failure, "Request {Method} {Path} failed", context.Request.Method, context.Request.Path);
        await ApiError.Write(context, 500, "INTERNAL", "The server failed.");
    }
}
