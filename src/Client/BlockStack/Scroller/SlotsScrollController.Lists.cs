using Client.Backend.Records;
using Client.BlockStack.PlayerList;
using Client.Session.Game;
using Runtime.Logging;
using Runtime.Tasks;

namespace Client.BlockStack.Scroller;

// The live list around the own game, supplied lists with paging.
public sealed partial class SlotsScrollController
{
    /// <summary>
    /// Fetches the live list around the own game into the next list (shown by <see cref="SetPlayersList"/>). A failed
    /// request is tried again a few times; after the last failure the previous list is kept and the request ends,
    /// so a start sequence waiting on <see cref="InPlayersGettingRequest"/> goes on.
    /// </summary>
    public void UpdatePlayersList()
    {
        var data = ctx?.CurrentGameData;
        if (ctx == null || data == null || ctx.Mode == GameSessionController.GameMode.Spectator) return;
        if (InPlayersGettingRequest) return;
        RequestPlayersAsync(new GameIndex { address = data.address, height = data.height }).Forget("[SlotsScrollController] UpdatePlayersList");
    }

    private async Task RequestPlayersAsync(GameIndex own)
    {
        InPlayersGettingRequest = true;
        try
        {
            for (var attempt = 1; ; attempt++)
            {
                try
                {
                    await PlayersDataHolder.RequestNearPlayer(own, _minPlayersAround, StoreLiveList, Source);
                    return;
                }
                catch (Exception e) when (e is not OperationCanceledException)
                {
                    if (attempt >= _listRequestAttempts)
                    {
                        Log.Error($"[SlotsScrollController] The player list could not be fetched after {attempt} tries, keeping the previous one: {e.Message}");
                        return;
                    }
                    Log.Warning($"[SlotsScrollController] The player list could not be fetched (try {attempt} of {_listRequestAttempts}): {e.Message}");
                    await Delay(_listRequestRetryDelay);
                }
            }
        }
        finally
        {
            InPlayersGettingRequest = false;
        }
    }

    private void StoreLiveList(List<GameIndex> list)
    {
        var own = ctx?.CurrentGameData;
        // The top games may still list the own game at a height it has left; its one place is at its current height,
        // which the request adds itself. A second own entry would get a block of its own.
        if (own != null && list.Any(i => IsOwnAt(i, own, own.height)))
            list = list.Where(i => !IsOwnAt(i, own, null) || IsOwnAt(i, own, own.height)).ToList();
        _newPlayersAddress = Ordering.SortByHeight(list);
        _prevPlayerPosition = Ordering.PositionOf(_newPlayersAddress, own?.address ?? "");
    }

    private static bool IsOwnAt(GameIndex entry, GameData own, ulong? height) =>
        string.Equals(entry.address, own.address, StringComparison.Ordinal) && (height == null || entry.height == height);

    /// <summary>Shows the last fetched live list (start of a block sequence), without the own entry until <see cref="AddPlayer"/>.</summary>
    public void SetPlayersList()
    {
        if (_useGameData) return;
        foreach (var info in _blocksInfos.Values) info.BlockGameIndex = new GameIndex { height = info.BlockGameIndex.height };
        _playersAddress = _newPlayersAddress;
        topBlockIsReached = bottomBlockIsReached = false;
        RemovePlayer();
        Log.Info($"[SlotsScrollController] Showing {_playersAddress.Count} games around the own game");
    }

    public void RemovePlayer()
    {
        var position = PlayerPosition;
        if (position >= 0) _playersAddress.RemoveAt(position);
    }

    /// <summary>Puts the own game where the live list had it (at the bottom when no list was fetched yet).</summary>
    public void AddPlayer()
    {
        var data = ctx?.CurrentGameData;
        if (data == null || Ordering.PositionOf(_playersAddress, data.address) >= 0) return;
        var at = Math.Clamp(_prevPlayerPosition < 0 ? 0 : _prevPlayerPosition, 0, _playersAddress.Count);
        _playersAddress.Insert(at, new GameIndex { address = data.address, height = data.height });
    }

    public void UseGameData(List<GameData> data, GameData centerGameData, Action<bool>? callback)
    {
        _playersGameData = data;
        _useGameData = true;
        var centre = data.FindIndex(g => string.Equals(g.address, centerGameData.address, StringComparison.Ordinal));
        UseGameData(data, centre, callback);
    }

    public void UseGameData(List<GameData> data, int centerPosition, Action<bool>? callback)
    {
        if (_snapPanelList != null) _snapPanelList.Velocity = default;
        _prevPlayerSelected = false;
        _useGameData = true;
        _needMoreGameData = callback;
        _playersGameData = data;
        _playersAddress = data.Select(g => new GameIndex { address = g.address, height = g.height }).ToList();
        foreach (var info in _blocksInfos.Values) info.BlockGameIndex.address = "";
        ReinitBlocks(centerPosition, true, true);
        topBlockIsReached = bottomBlockIsReached = false;
        _prevPlayerPosition = centerPosition;
        ChangeInteractableStatus(true);
    }

    public void StopUsingGameData()
    {
        _useGameData = false;
        _playersGameData = [];
    }

    /// <summary>More games of a supplied list: appended above (up) or put in front below; the records follow the shift.</summary>
    public void AddNewGameData(List<GameData> games, bool up)
    {
        if (games.Count == 0)
        {
            if (up) topBlockIsReached = true;
            else bottomBlockIsReached = true;
            return;
        }
        if (_playersAddress.Count == 0) return;
        var anchor = up ? _playersAddress[^1] : _playersAddress[0];
        var oldPosition = _playersAddress.IndexOf(anchor);
        var indices = games.Select(g => new GameIndex { address = g.address, height = g.height }).ToList();
        if (up)
        {
            _playersAddress = _playersAddress.Union(indices).ToList();
            _playersGameData = _playersGameData.Concat(games.Where(g => !_playersGameData.Any(e => e.address == g.address && e.height == g.height))).ToList();
        }
        else
        {
            indices.Reverse();
            var reversed = games.AsEnumerable().Reverse().ToList();
            _playersAddress = indices.Union(_playersAddress).ToList();
            _playersGameData = reversed.Concat(_playersGameData.Where(e => !reversed.Any(g => g.address == e.address && g.height == e.height))).ToList();
        }
        var shift = _playersAddress.IndexOf(anchor) - oldPosition;
        foreach (var info in _blocksInfos.Values) info.PlayerIndex += shift;
    }

    private void CheckPaging()
    {
        if (!_useGameData || _playersAddress.Count == 0) return;
        var c = CurrentlyClosestPanel;
        var n = _playersAddress.Count;
        if (c > n - _minPlayersAroundToRequest - 1 && !topBlockIsReached && _playersAddress[^1].address != prevRequestAddress)
        {
            prevRequestAddress = _playersAddress[^1].address;
            _needMoreGameData?.Invoke(true);
        }
        if (c < _minPlayersAroundToRequest && !bottomBlockIsReached && _playersAddress[0].address != prevRequestAddress)
        {
            prevRequestAddress = _playersAddress[0].address;
            _needMoreGameData?.Invoke(false);
        }
    }
}
