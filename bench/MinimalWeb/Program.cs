// Answers GET / with fixed text, mapped before Run blocks until shutdown.
var builder = WebApplication.CreateBuilder(args);
var app = builder.Build();
app.MapGet("/", () => "Hello World!");
app.Run();
