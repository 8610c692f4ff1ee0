namespace Qor.Tests.Voice;

/// <summary>SDL's sound input is one per process: the tests that record take turns.</summary>
[CollectionDefinition("Microphone")]
public sealed class MicrophoneCollection;
