using BrickVolley.Leaderboard.Boards;
using BrickVolley.Leaderboard.Protocol;

namespace BrickVolley.Leaderboard.Http;

/// <summary>What the handlers work with, made once at start by the host.</summary>
public sealed record EndpointServices(BoardOperations Boards, AccessKeys Keys, EndpointSettings Settings, PublicUserIds Ids);

/// <summary>The limits the handlers apply to requests and the fixed answers of the launching and geo-location services.</summary>
public sealed record EndpointSettings(int MaxBodyBytes, int MaxPageSize, int MaxUsersPerRequest, Client Launching, ResponseGeoLocation Geo);
