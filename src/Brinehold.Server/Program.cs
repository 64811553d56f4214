/*
 * Seeds development data or runs the server; refused settings exit with 1.
 */
using Brinehold.Server;

if (args.Length > 0 && args[0] == "seed") return DevelopmentSeed.Run(args[1..]);
var app = ServerApp.Build(args);
if (app is null) return 1;
app.Run();
return 0;
