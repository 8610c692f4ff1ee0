using System.Text.Json.Serialization;
using Zeduvaviv.Server.School;

namespace Zeduvaviv.Server.Api;

[JsonSerializable(typeof(ReceiveAnswer))]
[JsonSerializable(typeof(PairingRequest))]
[JsonSerializable(typeof(PairingAnswer))]
internal sealed partial class ServerJson : JsonSerializerContext;
