using Xunit.Abstractions;
using Xunit.Sdk;

[assembly: TestFramework("TambleChef.Tests.Harness.ShardTestFramework", "TambleChef.Tests")]
[assembly: TestCollectionOrderer("TambleChef.Tests.Harness.LongTestsFirst", "TambleChef.Tests")]

namespace TambleChef.Tests.Harness;

/// <summary>
/// xunit with the rows of a sharded walk side by side: a theory with a <c>shard</c> parameter cuts one long walk into
/// parts, and each row gets a test collection of its own (xunit runs the rows of one class one after the other).
/// Everything else keeps its class's collection.
/// </summary>
public sealed class ShardTestFramework(IMessageSink messageSink) : XunitTestFramework(messageSink)
{
    public const string ShardParameter = "shard";

    protected override ITestFrameworkDiscoverer CreateDiscoverer(IAssemblyInfo assemblyInfo) =>
        new Discoverer(assemblyInfo, SourceInformationProvider, DiagnosticMessageSink);

    public static bool IsSharded(IMethodInfo method) =>
        method.GetParameters().Any(p => p.Name == ShardParameter);

    sealed class Discoverer(IAssemblyInfo assemblyInfo, ISourceInformationProvider sourceProvider, IMessageSink diagnosticMessageSink)
        : XunitTestFrameworkDiscoverer(assemblyInfo, sourceProvider, diagnosticMessageSink)
    {
        readonly IMessageSink diagnostics = diagnosticMessageSink;

        protected override bool FindTestsForMethod(ITestMethod testMethod, bool includeSourceInformation, IMessageBus messageBus,
            ITestFrameworkDiscoveryOptions discoveryOptions)
        {
            // A class in a collection named on purpose stays in it.
            if (!IsSharded(testMethod.Method) || testMethod.TestClass.TestCollection.CollectionDefinition is not null)
                return base.FindTestsForMethod(testMethod, includeSourceInformation, messageBus, discoveryOptions);
            return base.FindTestsForMethod(testMethod, includeSourceInformation, new RowBus(messageBus, diagnostics, discoveryOptions), discoveryOptions);
        }
    }

    // Each plain row found goes on with a collection of its own; anything else (a theory not cut into rows, a skip) as it came.
    sealed class RowBus(IMessageBus inner, IMessageSink diagnostics, ITestFrameworkDiscoveryOptions options) : IMessageBus
    {
        public bool QueueMessage(IMessageSinkMessage message)
        {
            if (message is ITestCaseDiscoveryMessage { TestCase: { } row } && row.GetType() == typeof(XunitTestCase))
            {
                var found = (XunitTestCase)row;
                var testClass = found.TestMethod.TestClass;
                var collection = new TestCollection(testClass.TestCollection.TestAssembly, null, $"{testClass.TestCollection.DisplayName}, {found.DisplayName}");
                var method = new TestMethod(new TestClass(collection, testClass.Class), found.TestMethod.Method);
                var own = new XunitTestCase(diagnostics, options.MethodDisplayOrDefault(), options.MethodDisplayOptionsOrDefault(), method, found.TestMethodArguments)
                {
                    SourceInformation = found.SourceInformation,
                };
                return inner.QueueMessage(new TestCaseDiscoveryMessage(own));
            }

            return inner.QueueMessage(message);
        }

        public void Dispose()
        {
        }
    }
}
