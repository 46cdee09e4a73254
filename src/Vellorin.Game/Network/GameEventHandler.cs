namespace Vellorin.Game.Network;

/// <summary>A receiver of match events; it reads the content through its own extractor.</summary>
public delegate void GameEventHandler(GameEventCodes eventCode, EventDataExtractor data);
